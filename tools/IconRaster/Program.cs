/*
 * Turns named icons from an Iconify JSON set into square PNG files and writes a licence text next
 * to them. The set comes either from an npm package, which Unpack downloads and extracts into a
 * temporary folder, or from a JSON file on disk. For each wanted icon the main code wraps the
 * stored body in an SVG root and Render draws it; an icon missing from the set is reported and
 * skipped, and makes the exit code 1. WriteLicence runs after the icons, and the temporary folder
 * is deleted even when a step throws.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

// Rasterises icons of an icon set published on npm in the Iconify JSON form (for example @iconify-json/twemoji
// or @iconify-json/fluent-emoji-flat) to square PNG files, and writes the set's licence and attribution beside
// them. Re-runnable: the same package version gives the same files.
//
//   IconRaster --package @iconify-json/twemoji@1.2.5 --out resources/Sprites/I18n --size 128 EN=flag-united-kingdom FR=flag-france
//   IconRaster --json icons.json --out DIR NAME=icon ...      (an icons.json already on disk)
//
// Each NAME=icon writes DIR/NAME.png from the set's icon; a bare icon name writes DIR/icon.png.

string? package = null, json = null, outDir = null;
int size = 128;
var wanted = new List<(string File, string Icon)>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--package": package = args[++i]; break;
        case "--json": json = args[++i]; break;
        case "--out": outDir = args[++i]; break;
        case "--size": size = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            // "EN=flag-france" splits into file EN and icon flag-france. Without a name before the
            // sign the whole argument serves as both, and so does an option not listed above.
            int eq = args[i].IndexOf('=');
            wanted.Add(eq > 0 ? (args[i][..eq], args[i][(eq + 1)..]) : (args[i], args[i]));
            break;
    }
}
// One source is enough; when both are given, the package is used.
if (outDir is null || (package is null && json is null) || wanted.Count == 0 || size < 8)
{
    Console.Error.WriteLine("usage: IconRaster (--package NAME@VERSION | --json FILE) --out DIR [--size PX] NAME=icon ...");
    return 2;
}

// The process id keeps runs at the same time out of each other's folder. It is created for --json
// too, because the clean-up at the end expects it to exist.
string work = Path.Combine(Path.GetTempPath(), "iconraster-" + Environment.ProcessId);
Directory.CreateDirectory(work);
try
{
    string iconsPath, infoPath;
    if (package is not null)
    {
        string folder = Unpack(package, work);
        iconsPath = Path.Combine(folder, "icons.json");
        infoPath = Path.Combine(folder, "info.json");
    }
    else
    {
        iconsPath = json!;
        // GetFullPath comes first because a bare "icons.json" has no directory part to put
        // info.json in.
        infoPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(json!))!, "info.json");
    }

    using var icons = JsonDocument.Parse(File.ReadAllBytes(iconsPath));
    var root = icons.RootElement;
    // The set's size applies to icons without their own, and 16 applies when the set gives none
    // either.
    int setWidth = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
    int setHeight = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;
    var table = root.GetProperty("icons");
    Directory.CreateDirectory(outDir);

    int failed = 0;
    foreach (var (file, icon) in wanted)
    {
        if (!table.TryGetProperty(icon, out var entry))
        {
            Console.Error.WriteLine($"no icon '{icon}' in the set");
            failed++;
            continue;
        }
        int iw = entry.TryGetProperty("width", out var ew) ? ew.GetInt32() : setWidth;
        int ih = entry.TryGetProperty("height", out var eh) ? eh.GetInt32() : setHeight;
        // The body holds only the inner markup, so it needs a root element. The viewBox carries
        // the icon's own units, which Render later scales to pixels.
        string svgText = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {iw} {ih}\" width=\"{iw}\" height=\"{ih}\">{entry.GetProperty("body").GetString()}</svg>";
        string target = Path.Combine(outDir, file + ".png");
        Render(svgText, iw, ih, size, target);
        Console.WriteLine($"{icon} -> {target}");
    }

    WriteLicence(package ?? Path.GetFileName(iconsPath), infoPath, Path.Combine(outDir, "LICENSE.txt"), wanted);
    // Exit codes: 0 when every icon was found, 1 when some were missing, 2 for wrong usage.
    return failed == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(work, recursive: true);
}

// Draws the icon centred in a transparent square of size x size pixels, keeping its proportions.
static void Render(string svgText, int width, int height, int size, string target)
{
    // Must outlive the drawing below, as the picture belongs to it.
    using var svg = new SKSvg();
    using (var stream = new MemoryStream(Encoding.UTF8.GetBytes(svgText))) svg.Load(stream);
    var picture = svg.Picture ?? throw new InvalidDataException("the icon could not be read as SVG");
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    // The canvas is closed before the bitmap is turned into an image, so the drawing is complete
    // by then.
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        // The longer side fills the square: a 32 by 16 icon at size 128 gets scale 4, covers 128
        // by 64 and is moved down by 32. The move comes before the scale so that it is measured in
        // output pixels.
        float scale = (float)size / Math.Max(width, height);
        canvas.Translate((size - width * scale) / 2f, (size - height * scale) / 2f);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
    }
    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var output = File.Create(target);
    data.SaveTo(output);
}

// npm pack downloads the package's archive; the files are under "package/" in it.
static string Unpack(string package, string work)
{
    var npm = Process.Start(new ProcessStartInfo("npm", ["pack", package, "--pack-destination", work, "--silent"]) { RedirectStandardOutput = true })
        ?? throw new InvalidOperationException("npm could not be started");
    // Read to the end before waiting: npm could otherwise block on a full pipe while this process
    // waits for it to exit. The archive's name is the last line printed, so earlier lines are
    // ignored.
    string archiveName = npm.StandardOutput.ReadToEnd().Trim().Split('\n')[^1].Trim();
    npm.WaitForExit();
    if (npm.ExitCode != 0) throw new InvalidOperationException($"npm pack {package} failed ({npm.ExitCode})");
    string extracted = Path.Combine(work, "x");
    Directory.CreateDirectory(extracted);
    // Closing the stream here releases the archive, which some systems require before the work
    // folder can be deleted.
    using (var gz = new GZipStream(File.OpenRead(Path.Combine(work, archiveName)), CompressionMode.Decompress))
        TarFile.ExtractToDirectory(gz, extracted, overwriteFiles: true);
    return Path.Combine(extracted, "package");
}

// Missing information doesn't stop the run: without info.json, or without a property in it, the
// text is still written with that part left blank. The source is the package as given on the
// command line, or the JSON file's name.
static void WriteLicence(string source, string infoPath, string target, List<(string File, string Icon)> wanted)
{
    string setName = "", author = "", authorUrl = "", licence = "", licenceUrl = "";
    if (File.Exists(infoPath))
    {
        using var info = JsonDocument.Parse(File.ReadAllBytes(infoPath));
        var r = info.RootElement;
        setName = r.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        if (r.TryGetProperty("author", out var a))
        {
            author = a.TryGetProperty("name", out var an) ? an.GetString() ?? "" : "";
            authorUrl = a.TryGetProperty("url", out var au) ? au.GetString() ?? "" : "";
        }
        if (r.TryGetProperty("license", out var l))
        {
            licence = l.TryGetProperty("title", out var lt) ? lt.GetString() ?? "" : "";
            licenceUrl = l.TryGetProperty("url", out var lu) ? lu.GetString() ?? "" : "";
        }
    }
    var text = new StringBuilder();
    text.AppendLine($"The images in this folder are icons of the set \"{setName}\" by {author} ({authorUrl}),");
    text.AppendLine($"licensed under {licence} ({licenceUrl}).");
    text.AppendLine($"They were taken from {source} and rasterised to PNG by tools/IconRaster, unchanged otherwise.");
    text.AppendLine();
    foreach (var (file, icon) in wanted) text.AppendLine($"{file}.png: {icon}");
    File.WriteAllText(target, text.ToString());
}
