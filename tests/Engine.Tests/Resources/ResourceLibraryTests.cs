/*
 * Exercises ResourceLibrary over a temporary folder that the constructor fills anew for each test.
 * Resources come from files, found by path with or without extension, or from objects and makers
 * registered under a path. Failed loads give null or an empty list instead of throwing, so most
 * tests read the captured log as well as the result. Paths are matched in quotes in many log
 * checks, which keeps one path from matching inside a longer one.
 */
namespace CouchMonsters.Engine.Tests.Resources;

public sealed class ResourceLibraryTests : TestScene, IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Created before the library, so lines logged while the library is being built are captured
    /// too.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly ResourceLibrary _library;

    public ResourceLibraryTests()
    {
        // The trailing comma and the comment are deliberate input: LoadJson has to tolerate both.
        _folder.Write("resources/Data/Species.json", "{\"name\":\"Blob\",\"power\":3,\"tags\":[\"a\",\"b\"], // trailing\n}");
        // Starts with a byte order mark, which LoadText must strip, and holds characters outside
        // ASCII.
        _folder.Write("resources/Data/Notes.txt", "\uFEFFhello 等级");
        _folder.Write("resources/Data/Broken.json", "{nope");
        _folder.Write("resources/Data/Sub/Deep.json", "[1,2]");
        // Written in reverse order, so a sorted listing cannot come from the order of creation.
        _folder.Write("resources/Sounds/Effects/b.wav", "B");
        _folder.Write("resources/Sounds/Effects/a.wav", "A");
        Directory.CreateDirectory(_folder.File("resources/Bytes"));
        File.WriteAllBytes(_folder.File("resources/Bytes/blob.bin"), [0, 1, 2, 255]);
        // Lies beside the library's root, so a path that climbs out would find a real file and the
        // test would notice.
        _folder.Write("secret.txt", "outside");
        _library = new ResourceLibrary(_folder.File("resources"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Uses public fields named exactly like the JSON keys, so LoadJson must fill fields and not
    /// only properties.
    /// </summary>
    public sealed class SpeciesRecord
    {
        public string name = "";
        public int power;
        public string[] tags = [];
    }

    [Fact]
    public void FilesLoadByPathWithTheExtensionOrWithout()
    {
        Assert.Equal("hello 等级", _library.LoadText("Data/Notes"));
        Assert.Equal("hello 等级", _library.LoadText("Data/Notes.txt"));
        // A trailing slash is accepted, also for a file.
        Assert.Equal("[1,2]", _library.LoadText("Data/Sub/Deep/"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, _library.LoadBytes("Bytes/blob"));
        Assert.Equal("A"u8.ToArray(), _library.LoadBytes("Sounds/Effects/a.wav"));

        var species = _library.LoadJson<SpeciesRecord>("Data/Species");
        Assert.NotNull(species);
        Assert.Equal(("Blob", 3), (species.name, species.power));
        Assert.Equal(new[] { "a", "b" }, species.tags);
        Assert.Equal(new[] { 1, 2 }, _library.LoadJson<int[]>("Data/Sub/Deep"));
        // Successful loads log nothing.
        Assert.Empty(_log.Mentioning("Data/"));
    }

    [Fact]
    public void RegisteredTemplatesLoadByPathThroughTheRuntimeAndADestroyedOneIsGone()
    {
        // Makes Engine.Resources reach this library; it has to happen before the Register call
        // below.
        Runtime.Resources = _library;
        var map = SceneObject.CreateTemplate("Map3");
        Engine.Resources.Register("Maps/Map3", map);

        Assert.Same(map, Engine.Resources.LoadTemplate("Maps/Map3"));
        Assert.True(_library.Exists<SceneObject>("Maps/Map3"));
        // The path exists but holds another type, which reads as missing.
        Assert.Null(_library.Load<string>("Maps/Map3"));

        EngineObject.DestroyImmediate(map);
        Assert.Null(_library.LoadTemplate("Maps/Map3"));
        // One for each of the two loads that gave null: the wrong type and the destroyed template.
        Assert.Equal(2, _log.Lines(LogLevel.Warning, "\"Maps/Map3\"").Count);
    }

    [Fact]
    public void LoadAllReturnsEveryEntryUnderTheFolderOrderedByPath()
    {
        // Registered out of order. The object's name is the part after the slash: "Extra/Map9"
        // becomes "Map9", and a name without a slash stays whole, as IndexOf gives -1 and the
        // slice starts at 0.
        foreach (string name in new[] { "Map2", "Map0", "Extra/Map9", "Map10", "Map1" })
            _library.Register("Maps/" + name, SceneObject.CreateTemplate(name[(name.IndexOf('/') + 1)..]));
        // Shares the letters "Maps" but is not in that folder, so a plain prefix match would
        // wrongly include it.
        _library.Register("Mapsake", SceneObject.CreateTemplate("Mapsake"));

        var maps = _library.LoadAll<SceneObject>("Maps");
        // Order is by character, not by number: Map10 comes before Map2.
        Assert.Equal(new[] { "Maps/Extra/Map9", "Maps/Map0", "Maps/Map1", "Maps/Map10", "Maps/Map2" }, maps.ConvertAll(e => e.Path));
        Assert.Equal(maps.ConvertAll(e => e.Value.Name), maps.ConvertAll(e => e.Name));

        var texts = _library.LoadAll<string>("Data/");
        // Any of these files can be read as text, including the JSON that does not parse;
        // subfolders are included and extensions dropped.
        Assert.Equal(new[] { "Data/Broken", "Data/Notes", "Data/Species", "Data/Sub/Deep" }, texts.ConvertAll(e => e.Path));
        Assert.Equal("hello 等级", texts[1].Value);

        var clips = _library.LoadAll<byte[]>("Sounds/Effects");
        Assert.Equal(new[] { "a", "b" }, clips.ConvertAll(e => e.Name));
    }

    [Fact]
    public void AFolderWithNothingOfTheTypeGivesAnEmptyListAndALogLine()
    {
        // The folder has files, but none of them is a scene object.
        Assert.Empty(_library.LoadAll<SceneObject>("Data"));
        Assert.Empty(_library.LoadAll<string>("Nowhere/Empty"));
        Assert.Single(_log.Lines(LogLevel.Warning, "\"Nowhere/Empty\""));
    }

    /// <summary>
    /// One entry for each way of loading, so the missing-resource rule is tested the same for all
    /// four.
    /// </summary>
    public static TheoryData<string, Func<ResourceLibrary, string, object?>> Loaders => new()
    {
        { "template", (l, p) => l.LoadTemplate(p) },
        { "text", (l, p) => l.LoadText(p) },
        { "bytes", (l, p) => l.LoadBytes(p) },
        { "json", (l, p) => l.LoadJson<SpeciesRecord>(p) },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void AMissingResourceGivesNullAndOneLogLineNamingThePath(string kind, Func<ResourceLibrary, string, object?> load)
    {
        string path = "Nowhere/Gone_" + kind;
        Assert.Null(load(_library, path));
        Assert.Single(_log.Mentioning(path));
    }

    /// <summary>
    /// Paths are refused by their form and not tidied up: "./Data/Notes" and "Data//Notes" would
    /// otherwise lead to an existing file.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("Data/../../secret")]
    [InlineData("./Data/Notes")]
    [InlineData("Data//Notes")]
    [InlineData("Data\\Notes")]
    [InlineData("C:/secret")]
    [InlineData("/Data/Notes")]
    [InlineData("")]
    public void APathThatCouldLeaveTheFolderGivesNullAndALogLine(string path)
    {
        Assert.Null(_library.LoadText(path));
        Assert.Null(_library.LoadJson<SpeciesRecord>(path));
        // One line each from LoadText and LoadJson; LoadAll adds a third, so "../secret" expects 3
        // and the empty path 2.
        int lines = 2;
        if (path.Length > 0)
        {
            // The empty path is the whole folder for LoadAll; every other one is refused there too.
            Assert.Empty(_library.LoadAll<string>(path));
            lines++;
        }
        Assert.Equal(lines, _log.Mentioning($"\"{path}\"").Count);
    }

    [Fact]
    public void AnAbsolutePathIsRefusedEvenWhenTheFileExists()
    {
        // The file is there, so null means the path was refused, not that nothing was found.
        string secret = _folder.File("secret.txt");
        Assert.Null(_library.LoadText(secret));
        Assert.Single(_log.Lines(LogLevel.Warning, secret));
    }

    [Fact]
    public void TextThatIsNotJsonForTheTypeGivesDefaultAndAnError()
    {
        Assert.Null(_library.LoadJson<SpeciesRecord>("Data/Broken"));
        // Valid JSON, but an array where the type needs an object.
        Assert.Null(_library.LoadJson<SpeciesRecord>("Data/Sub/Deep"));
        Assert.Single(_log.Lines(LogLevel.Error, "\"Data/Broken\""));
        Assert.Single(_log.Lines(LogLevel.Error, "\"Data/Sub/Deep\""));
    }

    /// <summary>
    /// A record compares by value, so a freshly loaded recipe equals one built in the test.
    /// </summary>
    public sealed record Recipe(string Text);

    [Fact]
    public void AnAddedFileTypeLoadsByItsExtensionsAndAFileItCannotDecodeIsAnError()
    {
        _folder.Write("resources/Sounds/Recipes/beep.recipe", "sine 440");
        _folder.Write("resources/Sounds/Recipes/bad.recipe", "");
        // Returning null is how a decoder reports content it cannot read; here that is the empty
        // file.
        _library.AddFileType([".recipe"], static (bytes, _) => bytes.Length == 0 ? null : new Recipe(System.Text.Encoding.UTF8.GetString(bytes)));

        Assert.Equal(new Recipe("sine 440"), _library.Load<Recipe>("Sounds/Recipes/beep"));
        Assert.Null(_library.Load<Recipe>("Sounds/Recipes/bad"));
        Assert.Single(_log.Lines(LogLevel.Error, "\"Sounds/Recipes/bad\""));
        // The undecodable file is left out and the rest of the folder still loads.
        Assert.Equal(new[] { "beep" }, _library.LoadAll<Recipe>("Sounds").ConvertAll(e => e.Name));
    }

    [Fact]
    public void RegisteringUnderABadPathIsLoggedAndIgnored()
    {
        _library.Register("../Escape", SceneObject.CreateTemplate("x"));
        Assert.Single(_log.Lines(LogLevel.Error, "\"../Escape\""));
        // The empty path lists everything, which shows the refused template was not stored under
        // another path.
        Assert.Empty(_library.LoadAll<SceneObject>(""));
    }

    [Fact]
    public void ADeferredResourceIsMadeOnceOnItsFirstLoadAndExistsWithoutBeingMade()
    {
        int made = 0;
        _library.Register("Maps/Map7", () =>
        {
            made++;
            return SceneObject.CreateTemplate("Map7");
        });
        // Exists answers from the registered type alone, without running the maker.
        Assert.True(_library.Exists<SceneObject>("Maps/Map7"));
        Assert.False(_library.Exists<string>("Maps/Map7"));
        Assert.Equal(0, made);

        var first = _library.LoadTemplate("Maps/Map7");
        Assert.NotNull(first);
        Assert.Same(first, _library.LoadTemplate("Maps/Map7"));
        // LoadAll shares the instance made by the first load instead of calling the maker again.
        Assert.Same(first, Assert.Single(_library.LoadAll<SceneObject>("Maps")).Value);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ADeferredResourceWhoseMakerFailsReadsAsMissingWithALogLine()
    {
        // The type argument is required, since a lambda that only throws gives the compiler
        // nothing to infer it from.
        _library.Register<SceneObject>("Maps/Broken", () => throw new InvalidOperationException("no ground"));
        _library.Register<SceneObject>("Maps/Empty", () => null!);

        Assert.Null(_library.LoadTemplate("Maps/Broken"));
        Assert.Null(_library.LoadTemplate("Maps/Broken"));
        Assert.Null(_library.LoadTemplate("Maps/Empty"));
        // Two loads but one line: the failure is not reported again. The line carries the
        // exception's message.
        Assert.Single(_log.Lines(LogLevel.Error, "\"Maps/Broken\" failed: no ground"));
        Assert.Single(_log.Lines(LogLevel.Error, "\"Maps/Empty\""));
    }
}
