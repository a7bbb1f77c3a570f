using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the adoption screens and the pet menu's training (<c>--adopt MODE</c>): "list" opens the
/// adoption screen with its candidates; "legendary" its legendary view; "egg" chooses the first candidate, so the
/// egg wobbles, cracks and hatches on its stage; "evolve" evolves the first team monster (raised to level 10) on
/// the stage; "train" opens the training gauge for a team monster; "pet" shows the pet menu on a knocked-out one.
/// Modes that need a team give a save without one a small team first (use a fresh <c>--data-dir</c>).
/// </summary>
public sealed class AdoptViewer : Behaviour
{
    public const int WAIT_FRAMES = 75;

    private static readonly int[] DEMO_TEAM = [0, 2, 4];


    public string mode = "list";

    private int _frames;

    public static AdoptViewer? Attach(string? mode)
    {
        if (string.IsNullOrWhiteSpace(mode)) return null;
        var viewer = new SceneObject("AdoptViewer").AddComponent<AdoptViewer>();
        viewer.mode = mode.Trim().ToLowerInvariant();
        var data = BVBehaviour.dataManager;
        bool needsTeam = viewer.mode is "evolve" or "train" or "pet";
        if (needsTeam && (!data.HasKey(Player.MONSTER_TEAM) || data.GetArray<int>(Player.MONSTER_TEAM, "[]") is not { Length: > 0 }))
            data.SetArray(Player.MONSTER_TEAM, DEMO_TEAM);
        if (viewer.mode == "evolve") data.SetInt(Monster.MONSTER_LEVEL + DEMO_TEAM[0], 10);
        if (viewer.mode == "pet") data.SetBool(DEMO_TEAM[1] + Monster.DEAD, true);
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        var game = BVBehaviour.game;
        switch (mode)
        {
            case "list" or "egg" when _frames == 2:
                game.state = Game.States.Adopt;
                break;
            case "legendary" when _frames == 2:
                game.state = Game.States.Adopt;
                game.menuAdopt.DisplayLegendaryView();
                break;
            case "egg" when _frames == 10:
                var content = game.menuAdopt.content;
                if (content.ChildCount > 0) content.GetChild(0).SceneObject.GetComponent<ButtonMonster>()!.button.Click();
                break;
            case "evolve" or "train" or "pet" when _frames == 2:
                game.state = Game.States.Playing;
                break;
            case "evolve" when _frames == WAIT_FRAMES:
                game.menuAdopt.EvolutionScene(BVBehaviour.player.monsters[0]);
                break;
            case "train" or "pet" when _frames == WAIT_FRAMES:
                var monster = BVBehaviour.player.monsters[1];
                Aim(monster.Transform.Position + new Vector3(0f, 0.45f, 0f));
                break;
            case "train" when _frames == WAIT_FRAMES + 5:
                game.menuPet.trainingJauge.Activate();
                break;
            case "train" when _frames == WAIT_FRAMES + 10 || _frames == WAIT_FRAMES + 50:
                // Two hits in a row: the combo label shows.
                var gauge = game.menuPet.trainingJauge;
                gauge.arrow.AnchoredPosition = new Vector2(0f, Training.ARROW_Y);
                gauge.Train(game.menuPet.trainMonster ?? (_ => { }));
                break;
        }
    }

    private static void Aim(Vector3 point)
    {
        var player = BVBehaviour.player.Transform;
        for (int i = 0; i < 3; i++)
        {
            var eye = BVBehaviour.cam.bvCamera.Transform.Position;
            var d = Vector3.Normalize(point - eye);
            player.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        }
    }
}
