using System.Numerics;
using System.Runtime.CompilerServices;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// The real game scene, headless, on a 60 Hz manual clock with a fresh in-memory preferences store. Step
/// frames, run until a condition holds, read state; <see cref="Relaunch"/> quits and starts the app again on
/// the same preferences, optionally on another calendar day. Every log line is kept in <see cref="Logs"/>.
/// </summary>
public class GameHarness : IDisposable
{
    private readonly IDisposable _logSubscription;

    public GameHarness() : this(new PreferencesStore())
    {
    }

    /// <summary>A harness whose launches play on <paramref name="preferences"/> (a real file, say).</summary>
    public GameHarness(PreferencesStore preferences)
    {
        _logSubscription = Log.Listen((level, line) => { lock (Logs) Logs.Add((level, line)); });
        Preferences = preferences;
        Loop = NewLoop();
    }

    /// <summary>The engine's headless loop this launch runs on.</summary>
    public HeadlessLoop Loop { get; private set; } = null!;

    public Runtime Runtime => Loop.Runtime;

    public ManualClock Clock => Loop.Clock;

    public PreferencesStore Preferences { get; }

    /// <summary>The day every launch of this harness sees; <see cref="Relaunch"/> moves it on.</summary>
    public ManualCalendar Calendar { get; } = new(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));

    public BVConfig Config { get; set; } = new();

    /// <summary>The desktop locale every launch reports (the real environment is never read in tests).</summary>
    public string SystemLocale { get; set; } = "en_US.UTF-8";

    /// <summary>The network every launch reports until a test changes <c>Runtime.Device</c>.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Where every launch loads its resources from (null: the packaged resources beside the tests).</summary>
    public string? ResourceFolder { get; set; }

    public List<(LogLevel Level, string Line)> Logs { get; } = new();

    public Game Game => BVBehaviour.game;

    public DataManager Store => BVBehaviour.dataManager;

    public BVManager Toolkit => BVBehaviour.bvManager;

    /// <summary>Builds the game scene (call once per launch).</summary>
    public GameHarness Build()
    {
        Runtime.Device.SystemLocale = SystemLocale;
        Runtime.Device.SetReachability(Reachability);
        if (ResourceFolder is not null) Runtime.Resources.RootFolder = ResourceFolder;
        GameScene.Build(Runtime, Config);
        return this;
    }

    /// <summary>Builds the scene and runs its first frame, which enters the home state.</summary>
    public GameHarness Start()
    {
        Build();
        Step();
        return this;
    }

    /// <summary>
    /// After <see cref="Build"/>, before the first frame: puts a fresh catalogue in place of the scene's, with
    /// the scene's tables, set up by <paramref name="configure"/> before its creation hook runs (which sizes
    /// its map slots from numberMaps).
    /// </summary>
    public ResourcesManager ReplaceCatalogue(Action<ResourcesManager> configure)
    {
        var old = BVBehaviour.resourcesManager;
        var holder = new SceneObject("ResourcesManager");
        holder.SetActive(false);
        var catalogue = holder.AddComponent<ResourcesManager>();
        catalogue.numberMaps = old.numberMaps;
        catalogue.ignoreFirstMapRandom = old.ignoreFirstMapRandom;
        catalogue.templates = old.templates;
        catalogue.FX = old.FX;
        catalogue.arena = old.arena;
        catalogue.colosseum = old.colosseum;
        catalogue.icons = old.icons;
        configure(catalogue);
        EngineObject.DestroyImmediate(old.SceneObject);
        holder.SetActive(true);
        return catalogue;
    }

    public void Step(int frames = 1) => Loop.Step(frames);

    /// <summary>
    /// The team saved, the game built and put in play with the street's own wanderers switched off (tests place their
    /// own), then the player standing on the street's spot in the out state with the first monster following.
    /// </summary>
    public Monster OutOnTheStreet(int[] team, int[] catalogue)
    {
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        Build();
        BVBehaviour.game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(catalogue);
        Step();
        var game = BVBehaviour.game;
        game.state = Game.States.Playing;
        game.map!.Transform.Find("streetLife")!.SceneObject.SetActive(false);
        return StepOntoTheStreet();
    }

    /// <summary>
    /// From play at home, a second later: the player standing on the street's spot in the out state with the first
    /// monster of the team selected and following.
    /// </summary>
    public Monster StepOntoTheStreet()
    {
        Step(60);
        var player = BVBehaviour.player;
        var monster = player.monsters[0];
        player.selectedMonster = monster;
        var street = MapViewer.Find(BVBehaviour.game.map!, "street")!;
        player.Transform.SetPositionAndRotation(street.Position, street.Rotation);
        monster.FollowPlayer();
        player.stateManager.SwitchState(player.stateManager.outState);
        return monster;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails, quoting the condition, when it still does not after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, [CallerArgumentExpression(nameof(condition))] string waitedFor = "")
        => Assert.True(Loop.RunUntil(condition, maxFrames), $"waited {maxFrames} frames ({maxFrames / 60f:0.#} s) for {waitedFor}, which never held");

    /// <summary>The finger: presses, moves and releases go through the UI's routing and the gestures, a frame each.</summary>
    public ScriptedPointer Finger => new(Runtime);

    /// <summary>
    /// Taps what <paramref name="element"/> holds (a button, usually a menu's field) at the centre of where it is
    /// drawn, the way a player would: a hidden or covered element does not get the tap. Fails, naming the field,
    /// when it is not set or not on screen.
    /// </summary>
    public void Press(Component? element, [CallerArgumentExpression(nameof(element))] string field = "")
    {
        var at = ScreenPointOf(element, field);
        Finger.Tap(at);
    }

    /// <summary>
    /// Drags from what <paramref name="element"/> holds (a UI element where it is drawn, anything else where the
    /// game's camera sees it) by <paramref name="by"/> screen pixels over <paramref name="frames"/> frames, then lets go.
    /// </summary>
    public void Drag(Component? element, Vector2 by, int frames = 10, [CallerArgumentExpression(nameof(element))] string field = "")
    {
        var from = ScreenPointOf(element, field);
        Finger.Drag(from, from + by, frames);
        Step();
    }

    /// <summary>Where <paramref name="element"/> is on the screen, in pixels from the bottom left.</summary>
    public Vector2 ScreenPointOf(Component? element, [CallerArgumentExpression(nameof(element))] string field = "")
    {
        Assert.True(element is not null && !element.IsDestroyed, $"{field} is not set");
        Assert.True(element.SceneObject.ActiveInHierarchy, $"{field} is not shown (its object or a parent is inactive)");
        Assert.True(element is not Behaviour b || b.Enabled, $"{field} is disabled");
        if (element.SceneObject.GetComponent<UIRect>() is { } rect)
        {
            Assert.True(rect.DrawnRect.Width > 0f && rect.DrawnRect.Height > 0f, $"{field} has no size on screen");
            return rect.DrawnRect.Center;
        }
        var camera = BVBehaviour.cam.bvCamera;
        var p = camera.WorldToScreenPoint(element.Transform.Position);
        Assert.True(p.Z > 0f, $"{field} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Quits the app and launches it again on the same preferences, <paramref name="daysLater"/> days on.</summary>
    public GameHarness Relaunch(int daysLater = 0)
    {
        Loop.Quit();
        Calendar.Advance(TimeSpan.FromDays(daysLater));
        Loop = NewLoop();
        return Start();
    }

    public bool Logged(string text) => Count(text) > 0;

    public int Count(string text)
    {
        lock (Logs) return Logs.Count(l => l.Line.Contains(text, StringComparison.Ordinal));
    }

    public List<string> Errors()
    {
        lock (Logs) return Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
    }

    /// <summary>Direct children of the game object with this name.</summary>
    public int ChildrenNamed(string name)
    {
        int n = 0;
        var t = Game.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == name) n++;
        return n;
    }

    public int MapsUnderGame()
    {
        int n = 0;
        var t = Game.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.GetComponent<Map>() != null) n++;
        return n;
    }

    public void Dispose()
    {
        Loop.Quit();
        _logSubscription.Dispose();
        GC.SuppressFinalize(this);
    }

    private HeadlessLoop NewLoop()
    {
        var loop = new HeadlessLoop(Preferences);
        loop.Runtime.ThrowOnHookException = true;
        loop.Runtime.Calendar = Calendar;
        return loop;
    }
}
