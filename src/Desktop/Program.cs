using System.CommandLine;
using Brenvik.Kelstra;
using CouchMonsters;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

StartupTimes.Mark("main");
// The title's and the buttons' font is read while the window opens, beside the default one.
GameWindow.PrepareFonts(UIBuilder.BOLD_FONT);
// The window starts opening now, on a thread of its own, while this one reads the command line and builds the scene.
AppHost.OpenWindowEarly(args, Title);
// What the start-up prepares ahead is set going from threads of their own, since starting threads and the first
// touch of each class take the main thread tens of milliseconds, before the command line is even read:
// - the toolkit's settings are read at once, on a thread of their own: the scene's build starts with them;
// - the arenas, the interface's atlas and the icons are made at once;
// - the sound catalogue renders on worker threads once the first frame is on screen (or when a sound is first
//   asked for, if that comes sooner): the first frame needs none, and the synthesizer would take the cores;
// - the species' table is read at once, their models shaped once the first frame is on screen, unless the first
//   frame shows the player's team (or something asks for a model sooner).
var toolkitSettings = Task.Factory.StartNew(() =>
{
    var config = BVConfig.Load();
    StartupTimes.Mark("toolkit settings read");
    return config;
}, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
var prepared = Task.Factory.StartNew(() =>
{
    MapTemplates.PrepareArenas();
    _ = Task.Factory.StartNew(() =>
    {
        UISprites.Prepare();
        GameIcons.Prepare(ResourceLibrary.DefaultRootFolder);
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    SoundResourcesManager.Defer(ResourceLibrary.DefaultRootFolder);
    MonsterModels.Defer(ResourceLibrary.DefaultRootFolder);
}, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
// The game in its window (or headless with --headless). --map N plays map N whatever the level, and
// --spot NAME puts the camera on a named spot of the map, for looking at places and for screenshots.
var map = new Option<int?>("--map") { Description = "Play this map (0 to 5) instead of the level's." };
var monsters = new Option<int?>("--monsters") { Description = "Seat the first N species (up to 59) on the home's couches, to look at them." };
var monster = new Option<int?>("--monster") { Description = "Stand species I close before the camera." };
var pose = new Option<string?>("--pose") { Description = "With --monster: the animator state to show (Idle, Walk, Attack, Hurt, Special, Eat, Down) or Selected." };
var portraits = new Option<bool>("--portraits") { Description = "Show the portraits of every species." };
var hit = new Option<int?>("--hit") { Description = "Strike the last team monster for N with a critical hit on a shield once it has grown in, to look at its stats bar." };
var home = new Option<string?>("--home") { Description = "Play at home and show: select (a monster and its pet menu), throw (a candy to it), drag (the finger's trail), walk (the team walking with the trail)." };
var adopt = new Option<string?>("--adopt") { Description = "Show: list (the adoption screen), legendary, egg (a hatch), evolve (an evolution), train (the training gauge), pet (the pet menu of a knocked-out monster)." };
var street = new Option<string?>("--street") { Description = "Play on the street and show: trainers, break (the nearest box), buy (the nearest article), challenge or beat (the nearest trainer)." };
var outMode = new Option<string?>("--out") { Description = "Play out on the street and show: walk (the HUD), agro, box, article, nurse, arena or gohome (that panel open)." };
var fight = new Option<string?>("--fight") { Description = "Fight a trainer on the street and show: menu (the first turn), special (a special attack), victory (the victory screen)." };
var spot = new Option<string?>("--spot") { Description = "Look from this spot of the map (a name or path, e.g. playerPos, street, fightingArea/centerSpot)." };
// --settings opens the settings panel at start and --offline makes the device report no network, for looking
// at those screens; the language follows the desktop's (LANG=de_DE.UTF-8 with a fresh --data-dir).
var settings = new Option<bool>("--settings") { Description = "Open the settings panel at start." };
var screen = new Option<string?>("--screen") { Description = "Show a screen to look at it: quests, quests-done, win, lose." };
var special = new Option<int?>("--special") { Description = "Launch species I's special attack on the fighting area, seen from beside the two (its blow lands 135 frames after frame 30)." };
var specialEvery = new Option<float?>("--special-every") { Description = "With --special: launch it again every S seconds (for frame figures); below 0, stage the two without launching. With --fight special: the fight goes on, a special whenever its cooldown allows." };
var offline = new Option<bool>("--offline") { Description = "Report no network, as if the device were offline." };

return AppHost.Run(args, Title, (runtime, options) =>
{
    if (options.GetValue(offline)) runtime.Device.SetReachability(NetworkReachability.NotReachable);
    // Once what was set going is registered (so nothing below starts its own copy):
    prepared.GetAwaiter().GetResult();
    // a returning player's team sits on its couches in the first frame;
    if (runtime.Preferences.GetString(DataManager.StoredKey(Player.MONSTER_TEAM)).Length > "[]".Length) MonsterModels.StartDeferred();
    // the map the first frame shows is built on a worker beside the scene, starting before the scene waits for the
    // toolkit's settings.
    MapTemplates.PrepareMap(options.GetValue(map) ?? MapTemplates.FirstMapOf(DataManager.StoredLevel(runtime.Preferences)));
    var config = toolkitSettings.GetAwaiter().GetResult();
    GameScene.Build(runtime, config);
    // the street viewer looks along the street unless another spot is asked for.
    MapViewer.Attach(options.GetValue(map), options.GetValue(spot) ?? (options.GetValue(street) is null ? null : "street"));
    MonsterViewer.Attach(options.GetValue(monsters), options.GetValue(monster), options.GetValue(pose), options.GetValue(portraits));
    StatsBarViewer.Attach(options.GetValue(hit));
    HomeViewer.Attach(options.GetValue(home));
    AdoptViewer.Attach(options.GetValue(adopt));
    StreetViewer.Attach(options.GetValue(street));
    OutViewer.Attach(options.GetValue(outMode));
    ScreenViewer.Attach(options.GetValue(screen));
    SpecialViewer.Attach(options.GetValue(special), options.GetValue(specialEvery));
    FightViewer.Attach(options.GetValue(fight), options.GetValue(specialEvery));
    if (options.GetValue(settings)) BVManager.instance?.settingManager.Show();
}, [map, spot, street, monsters, monster, pose, portraits, hit, home, adopt, outMode, settings, offline, screen, special, specialEvery, fight],
    afterFirstFrame: () =>
    {
        MonsterModels.StartDeferred();
        SoundResourcesManager.StartDeferred();
    });

internal static partial class Program
{
    private const string Title = "Couch Monsters";
}
