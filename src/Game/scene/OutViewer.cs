using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the street in play (<c>--out MODE</c>): once the team has grown in, the first monster is taken
/// out and the player stands on the street in the out state, with the HUD. "walk" leaves it at that; "agro", "box"
/// and "article" put a stand-in target in the aim; "nurse" aims at the map's nurse; "arena" shows the arena
/// panel; "gohome" shows the way-home prompt. A save with no team gets a small one first (use a fresh
/// <c>--data-dir</c>).
/// </summary>
public sealed class OutViewer : Behaviour
{
    public const int WAIT_FRAMES = 75;

    public const string STREET_SPOT = "street";

    private static readonly int[] DEMO_TEAM = [0, 2, 4];

    public string mode = "walk";

    private int _frames;

    public static OutViewer? Attach(string? mode)
    {
        if (string.IsNullOrWhiteSpace(mode)) return null;
        var data = BVBehaviour.dataManager;
        if (!data.HasKey(Player.MONSTER_TEAM) || data.GetArray<int>(Player.MONSTER_TEAM, "[]") is not { Length: > 0 })
            data.SetArray(Player.MONSTER_TEAM, DEMO_TEAM);
        var viewer = new SceneObject("OutViewer").AddComponent<OutViewer>();
        viewer.mode = mode.Trim().ToLowerInvariant();
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        if (_frames == 2) BVBehaviour.game.state = Game.States.Playing;
        if (_frames == WAIT_FRAMES) GoOut();
        if (_frames == WAIT_FRAMES + 5) Open();
    }

    private static void GoOut()
    {
        var player = BVBehaviour.player;
        var game = BVBehaviour.game;
        if (player.monsters.Count == 0 || game.map == null)
        {
            Log.Warn("OutViewer: no team or no map; there is nothing to look at.");
            return;
        }
        var states = player.stateManager;
        var monster = player.monsters[0];
        game.menuGame.DeactivateMenuPet();
        player.selectedMonster = monster;
        var street = MapViewer.Find(game.map, STREET_SPOT);
        if (street != null) player.Transform.SetPositionAndRotation(street.Position, street.Rotation);
        // On the street already: the monster starts at the player's follow point, as after a fight, rather than
        // hopping off its couch at home and walking the whole way out.
        var follow = states.outState.followPoint;
        monster.Transform.Position = follow.Position;
        monster.ActivateOut(follow);
        states.SwitchState(states.outState);
    }

    private void Open()
    {
        var hud = BVBehaviour.game.menuGame;
        var player = BVBehaviour.player;
        switch (mode)
        {
            case "agro":
                hud.ActivateMenuAgro(StandIn<Duo>("StandInTrainer"));
                break;
            case "box":
                hud.ActivateMenuBox(StandIn<Box>("StandInBox"));
                break;
            case "article":
                hud.ActivateMenuArticle(StandIn<Article>("StandInArticle"));
                break;
            case "nurse":
                var nurse = Runtime.FindFirst<Nurse>();
                if (nurse == null) { Log.Warn("OutViewer: the map has no nurse."); return; }
                var spot = nurse.Transform.Position + nurse.Transform.Forward * 3f;
                player.Transform.Position = new Vector3(spot.X, player.Transform.Position.Y, spot.Z);
                var eye = BVBehaviour.cam.bvCamera.Transform.Position;
                var d = nurse.Transform.Position + new Vector3(0f, 1f, 0f) - eye;
                player.Transform.LocalEulerAngles = new Vector3(PlayerOutState.X_ROTATION, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
                break;
            case "arena":
                hud.menuArena.Display();
                break;
            case "gohome":
                BVBehaviour.game.menuGoHome.Display();
                break;
        }
    }

    // A target for a panel that the map does not place yet: an unseen block three metres ahead, in the aim, so the
    // out state's ray finds it every frame as it would a real one.
    private static T StandIn<T>(string name) where T : Selectable, new()
    {
        var eye = BVBehaviour.cam.bvCamera.Transform;
        var o = new SceneObject(name, BVBehaviour.game.trash);
        o.Transform.Position = eye.Position + eye.Forward * 3f;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o.AddComponent<T>();
    }
}
