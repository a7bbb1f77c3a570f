using System.Globalization;
using System.Text;
using CouchMonsters.Engine;

namespace CouchMonsters.EngineDemo;

/// <summary>
/// Writes, when the application quits, where known objects appear on screen and the colour they should
/// show there, so that a test can check a screenshot against the scene: one line per object,
/// "name x y #RRGGBB" (3D objects, then screen UI elements) with screen pixels from the bottom left, after a "screen W H #SKY" line.
/// </summary>
public sealed class ScreenProbe : Behaviour
{
    public string Path = "";

    public readonly List<(string Name, Transform Target, Color Colour)> Targets = [];

    /// <summary>Screen UI elements: the centre of their drawn rectangle.</summary>
    public readonly List<(string Name, UIRect Element, Color Colour)> Elements = [];

    protected override void OnApplicationQuit()
    {
        var cam = Camera.Main;
        if (cam is null || Path.Length == 0) return;
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"screen {cam.TargetWidth} {cam.TargetHeight} {Hex(cam.BackgroundColor)}");
        foreach (var (name, target, colour) in Targets)
        {
            if (!EngineObject.IsAlive(target)) continue;
            var p = cam.WorldToScreenPoint(target.Position);
            sb.AppendLine(CultureInfo.InvariantCulture, $"{name} {p.X:F1} {p.Y:F1} {Hex(colour)}");
        }
        foreach (var (name, element, colour) in Elements)
        {
            if (!EngineObject.IsAlive(element)) continue;
            var c = element.DrawnRect.Center;
            sb.AppendLine(CultureInfo.InvariantCulture, $"{name} {c.X:F1} {c.Y:F1} {Hex(colour)}");
        }
        try
        {
            File.WriteAllText(Path, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screen probe to {Path}: {e.Message}");
        }
    }

    private static string Hex(Color c) => FormattableString.Invariant(
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");
}
