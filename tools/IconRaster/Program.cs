using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

// Rasterises the game's icons from the flat colour emoji set (MIT, installed here by `npm ci`) into PNG files.
// Usage: IconRaster [--set PATH/icons.json] [--out DIR] [--size PX]
// The output is committed; run it again after changing the list below.
string set = Arg("--set", Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json"));
string output = Arg("--out", Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "resources", "Sprites", "Icons"));
int size = int.Parse(Arg("--size", "256"), System.Globalization.CultureInfo.InvariantCulture);

// The game's name for each icon, and the emoji it is drawn from.
(string Name, string Emoji)[] icons =
[
    // Pickups and currencies (named as the pickup kinds).
    ("Candy", "candy"), ("Cookie", "cookie"), ("Money", "coin"), ("Xp", "star"), ("BigXp", "glowing-star"),
    ("Shield", "shield"), ("Boost", "high-voltage"), ("BadgeWood", "deciduous-tree"), ("BadgeWater", "droplet"),
    ("BadgeEarth", "rock"), ("Adoption", "egg"), ("Skin", "t-shirt"),
    // The quest kinds not named above.
    ("Fight", "crossed-swords"), ("Box", "package"), ("Training", "flexed-biceps"), ("Evolution", "dna"),
    ("Ultimate", "collision"), ("Revive", "sparkling-heart"),
    // Buttons of the HUD and the menus.
    ("ButtonHome", "house"), ("ButtonBack", "left-arrow"), ("ButtonPlay", "play-button"), ("ButtonSettings", "gear"),
    ("ButtonFight", "crossed-swords"), ("ButtonSpecial", "fire"), ("ButtonHeal", "adhesive-bandage"),
    ("ButtonEvolve", "sparkles"), ("ButtonHide", "see-no-evil-monkey"), ("ButtonTrain", "person-lifting-weights"),
    ("ButtonQuests", "scroll"), ("ButtonNursery", "baby-bottle"), ("ButtonShop", "shopping-bags"),
    ("ButtonAdopt", "hatching-chick"), ("ButtonCandy", "candy"), ("ButtonCookie", "cookie"),
];

if (!File.Exists(set))
{
    Console.Error.WriteLine($"No icon set at {Path.GetFullPath(set)}: run `npm ci` in tools/IconRaster first.");
    return 1;
}
using var doc = JsonDocument.Parse(File.ReadAllText(set));
var root = doc.RootElement;
var all = root.GetProperty("icons");
int width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16, height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;
Directory.CreateDirectory(output);
int failed = 0;
foreach (var (name, emoji) in icons)
{
    if (!all.TryGetProperty(emoji, out var icon))
    {
        Console.Error.WriteLine($"{name}: the set has no \"{emoji}\".");
        failed++;
        continue;
    }
    int iw = icon.TryGetProperty("width", out var a) ? a.GetInt32() : width, ih = icon.TryGetProperty("height", out var b) ? b.GetInt32() : height;
    string svgText = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {iw} {ih}\" width=\"{size}\" height=\"{size}\">{icon.GetProperty("body").GetString()}</svg>";
    using var svg = new SKSvg();
    using (var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText))) svg.Load(stream);
    if (svg.Picture is null)
    {
        Console.Error.WriteLine($"{name}: \"{emoji}\" could not be read.");
        failed++;
        continue;
    }
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        var bounds = svg.Picture.CullRect;
        float scale = Math.Min(size / Math.Max(bounds.Width, 1f), size / Math.Max(bounds.Height, 1f));
        canvas.Scale(scale);
        canvas.DrawPicture(svg.Picture);
    }
    using var image = SKImage.FromBitmap(bitmap);
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    using (var file = File.Create(Path.Combine(output, name + ".png"))) png.SaveTo(file);
    Console.WriteLine($"{name}.png  <- {emoji}");
}
return failed == 0 ? 0 : 1;

string Arg(string option, string fallback)
{
    int i = Array.IndexOf(args, option);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
