using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The screens' palette. Button faces are deep enough that white text on them keeps a contrast of at least
/// 4.5:1; panels are a warm cream under dark ink text.
/// </summary>
public static class UIColors
{
    public static readonly Color Ink = Color.FromHex("#2F2E4A");
    public static readonly Color InkSoft = Color.FromHex("#55536E");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color CreamDeep = Color.FromHex("#F3E6CF");
    public static readonly Color Shadow = new(0.12f, 0.09f, 0.2f, 0.5f);
    public static readonly Color TextShadow = new(0.1f, 0.08f, 0.18f, 0.55f);
    public static readonly Color Scrim = new(0.08f, 0.06f, 0.16f, 0.55f);

    public static readonly Color Orange = Color.FromHex("#D9480F");
    public static readonly Color Green = Color.FromHex("#2A7F3B");
    public static readonly Color Blue = Color.FromHex("#1864AB");
    public static readonly Color Purple = Color.FromHex("#5F3DC4");
    public static readonly Color Red = Color.FromHex("#C92A2A");
    public static readonly Color Pink = Color.FromHex("#C2255C");
    public static readonly Color Teal = Color.FromHex("#0B7285");
    public static readonly Color Gold = Color.FromHex("#FFC83D");

    /// <summary>A light green for gauge fills under ink text.</summary>
    public static readonly Color Mint = Color.FromHex("#69DB7C");
    public static readonly Color White = Color.White;
    public static readonly Color Disabled = Color.FromHex("#868E96");
}
