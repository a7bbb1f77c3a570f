using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the street's life in play (<c>--street MODE</c>, with <c>--spot</c> for the view): the game is
/// put in play at once (no title), and after <see cref="WAIT_FRAMES"/> frames "break" breaks the box nearest the
/// camera, "buy" gives the player money and buys the article nearest the camera (its item jumps to the player),
/// "challenge" challenges the trainer nearest the camera and "beat" also beats it at once, so its drops fall.
/// "trainers" only looks; "busy" breaks the box nearest the camera without moving it (for measuring the street
/// at its busiest) and "bare" takes the trainers, passers-by, boxes and articles away (the same street without them).
/// </summary>
public sealed class StreetViewer : Behaviour
{
    public const int WAIT_FRAMES = 20;

    public string mode = "trainers";

    private int _frames;
    private Component? _target;

    public static StreetViewer? Attach(string? mode)
    {
        if (string.IsNullOrWhiteSpace(mode)) return null;
        var viewer = new SceneObject("StreetViewer").AddComponent<StreetViewer>();
        viewer.mode = mode.Trim().ToLowerInvariant();
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        var game = BVBehaviour.game;
        if (_frames == 2)
        {
            game.state = Game.States.Playing;
            game.menuHome.Hide();
        }
        if (_frames == 3 && game.map != null)
        {
            if (mode == "busy") _target = Nearest<Box>(game.map, BVBehaviour.cam.Transform.Position);
            else if (mode == "bare") Strip(game.map);
            else Face(game.map);
        }
        if (_frames != WAIT_FRAMES || _target == null) return;
        switch (_target)
        {
            case Box box:
                box.Break();
                break;
            case Article article:
                BVBehaviour.player.money = Math.Max(BVBehaviour.player.money, article.price);
                article.Buy();
                break;
            case Duo duo:
                duo.LaunchClash();
                if (mode == "beat") duo.EndFight(false);
                break;
        }
    }

    private static void Strip(Map map)
    {
        map.Transform.Find("streetLife")?.SceneObject.SetActive(false);
        foreach (var box in map.GetComponentsInChildren<Box>()) box.SceneObject.SetActive(false);
        foreach (var article in map.GetComponentsInChildren<Article>()) article.SceneObject.SetActive(false);
        foreach (var turning in map.GetComponentsInChildren<RotateToward>()) turning.SceneObject.SetActive(false);
        foreach (var stream in map.GetComponentsInChildren<MaterialStream>()) stream.SceneObject.SetActive(false);
    }

    // Stands the player a few steps from the nearest box, article or trainer, looking at it.
    private void Face(Map map)
    {
        var eye = BVBehaviour.cam.Transform.Position;
        _target = mode switch
        {
            "break" => Nearest<Box>(map, eye),
            "buy" => Nearest<Article>(map, eye),
            "challenge" or "beat" => Nearest<Duo>(map, eye),
            _ => null,
        };
        if (_target == null) return;
        var at = _target is Duo d && d.trainer != null ? d.trainer.Transform.Position : _target.Transform.Position;
        var street = new Vector3(MapLayout.StreetCentreX, 0f, at.Z - 1.5f);
        var away = street - at;
        away.Y = 0f;
        away = away.LengthSquared() < 0.01f ? Vector3.UnitZ : Vector3.Normalize(away);
        var player = BVBehaviour.player.Transform;
        player.Position = new Vector3(at.X, 0f, at.Z) + away * (mode == "buy" ? 3.2f : 4.2f);
        var look = new Vector3(at.X, 0f, at.Z);
        player.LookAt(look, Vector3.UnitY);
    }

    private static T? Nearest<T>(Map map, Vector3 from) where T : Component
    {
        var all = map.GetComponentsInChildren<T>();
        T? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in all)
        {
            float dd = Vector3.DistanceSquared(c.Transform.Position, from);
            if (dd < bestDistance)
            {
                bestDistance = dd;
                best = c;
            }
        }
        return best;
    }
}
