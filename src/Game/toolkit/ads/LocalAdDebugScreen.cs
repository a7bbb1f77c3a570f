using System.Numerics;
using System.Text;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The local ad layer's debugging screen, opened by a double press on the settings panel's version line: whether the
/// layer is set up and has a key (never the key itself), the consent it was given, its fill rate, load time and
/// failure rate, and each ad unit's format and state (its id masked). A close button hides it.
/// </summary>
public sealed class LocalAdDebugScreen : Behaviour
{
    public const int SORT_ORDER = LocalAdScreen.SORT_ORDER + 1;

    public Text tReport = null!;
    public Button bClose = null!;

    private LocalAdNetwork _network = null!;

    /// <summary>Builds the (hidden) screen under <paramref name="network"/>.</summary>
    public static LocalAdDebugScreen Build(LocalAdNetwork network)
    {
        var canvas = UIBuilder.ScreenCanvas("AdDebugCanvas", SORT_ORDER, network.Transform);
        UIBuilder.Scrim(canvas.Transform);
        var panel = UIBuilder.Panel(canvas.Transform, "Panel", UIAnchor.Center, Vector2.Zero, new Vector2(1100f, 1500f));
        UIBuilder.Label(panel.Transform, "tTitle", "Ad layer", 90f, UIColors.Ink, UIAnchor.Top, new Vector2(0f, -60f),
            new Vector2(900f, 120f), shadow: false);
        var report = UIBuilder.Label(panel.Transform, "tReport", "", 46f, UIColors.InkSoft, UIAnchor.Stretch, new Vector2(0f, -40f),
            new Vector2(70f, 230f), TextAlignment.UpperLeft, shadow: false);
        report.Wrap = true;
        var close = UIBuilder.PillButton(panel.Transform, "bClose", "OK", null, new Vector2(460f, 170f), UIColors.Blue,
            UIAnchor.Bottom, new Vector2(0f, 60f), textSize: 80f);
        canvas.SceneObject.SetActive(false);
        var screen = canvas.SceneObject.AddComponent<LocalAdDebugScreen>();
        screen.tReport = report;
        screen.bClose = close;
        screen._network = network;
        close.OnClick.AddListener(screen.Hide);
        return screen;
    }

    /// <summary>Shows the screen with the layer's state as it is now.</summary>
    public void Show()
    {
        tReport.Content = _network.DescribeForDebugging();
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>An ad unit id as the screen shows it: its format and a mask, never the id.</summary>
    public static string Mask(string id) => id.Length == 0 ? "(none)" : "***";

    internal static string Describe(bool initialised, bool hasKey, bool? consent, float fillRate, float loadTime, float failureRate,
        IReadOnlyList<(string Format, string Id, string State)> units)
    {
        var b = new StringBuilder();
        b.Append("Set up: ").Append(initialised ? "yes" : "no").Append('\n');
        b.Append("SDK key: ").Append(hasKey ? "set" : "none").Append('\n');
        b.Append("Consent: ").Append(consent switch { true => "given", false => "refused", null => "not asked" }).Append('\n');
        b.Append("Fill rate: ").Append((fillRate * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append("%\n");
        b.Append("Load time: ").Append(loadTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" s\n");
        b.Append("Failures: ").Append((failureRate * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append("%\n");
        b.Append('\n');
        if (units.Count == 0) b.Append("No ad units.");
        for (int i = 0; i < units.Count; i++)
            b.Append(units[i].Format).Append(' ').Append(Mask(units[i].Id)).Append(": ").Append(units[i].State).Append('\n');
        return b.ToString();
    }
}
