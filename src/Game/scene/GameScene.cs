using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Builds the game's scene in the order its scripts rely on: the toolkit root first (it survives scene
/// loads); then the five services (game, store, resource catalogue, player, camera), which register when
/// created; then the menus and the rest. On the first frame the game enters its home state.
/// </summary>
public static class GameScene
{
    /// <summary>The font that draws the catalogues' characters the game's font lacks (made by tools/CjkFont).</summary>
    public const string CJK_FONT = "NotoSansCJK-Subset";

    public static void Build(Runtime runtime) => Build(runtime, BVConfig.Load());

    public static void Build(Runtime runtime, BVConfig config)
    {
        runtime.MakeCurrent();
        // Japanese, Chinese and Korean texts are drawn with the CJK subset built from the catalogues.
        Font.Fallback ??= Font.Get(CJK_FONT);
        StartupTimes.Mark("scene: configuration read");
        ToolkitScene.Build(config);
        StartupTimes.Mark("scene: toolkit built");
        MapTemplates.Register();
        StartupTimes.Mark("scene: templates registered");

        var gameObject = new SceneObject("Game");
        var game = gameObject.AddComponent<Game>();
        new SceneObject("DataManager").AddComponent<DataManager>();

        var resources = new SceneObject("ResourcesManager");
        resources.SetActive(false);
        var catalogue = resources.AddComponent<ResourcesManager>();
        catalogue.numberMaps = MapTemplates.COUNT;
        // Past the last map a new map is drawn at random, never map 0, which only level 1 plays.
        catalogue.ignoreFirstMapRandom = 1;
        MapTemplates.FillArenaTables(catalogue);
        GameIcons.Fill(catalogue);
        StartupTimes.Mark("scene: icons read");
        HomeProps.Register(catalogue);
        FightProps.Register(catalogue);
        AdoptLayout.Register(catalogue);
        WorldProps.Register(catalogue);
        resources.SetActive(true);
        StartupTimes.Mark("scene: catalogue filled");

        gameObject.AddComponent<PanController>();
        var player = PlayerScene.Build(gameObject.Transform);
        PlayerScene.AddStates(player, new SceneObject("PlayerStateManager", gameObject.Transform).AddComponent<PlayerStateManager>());
        BuildTrail();

        StartupTimes.Mark("scene: player built");
        var canvas = UIBuilder.ScreenCanvas("Canvas", 10).SceneObject;
        game.menuHome = Menu<MenuHome>(canvas);
        TitleLayout.Build(game.menuHome);
        game.menuGame = Menu<MenuGame>(canvas);
        HudLayout.Build(game.menuGame);
        game.menuLose = Menu<MenuLose>(canvas);
        EndScreenLayout.Build(game.menuLose);
        game.menuWin = Menu<MenuWin>(canvas);
        EndScreenLayout.Build(game.menuWin);
        game.menuAdopt = Menu<MenuAdopt>(canvas);
        game.menuAdopt.bMonsters = MonsterTemplates.Catalogue();
        AdoptLayout.Build(game.menuAdopt, [MenuGame.LEOSPIO, MenuGame.SILVERWING, MenuGame.GOLDENPAW]);
        game.menuFight = Menu<MenuFight>(canvas);
        FightLayout.Build(game.menuFight);
        game.menuFight.Hide();
        game.menuFightEnd = Menu<MenuFightEnd>(canvas);
        FightLayout.Build(game.menuFightEnd);
        game.menuFightEnd.Hide();
        // The pet menu belongs to the HUD: it can be open for a selection only while the HUD is up.
        game.menuPet = Menu<MenuPet>(game.menuGame.SceneObject);
        PetMenuLayout.Build(game.menuPet);
        game.menuPet.Hide();
        game.menuGame.menuPet = game.menuPet;
        game.menuGoHome = Menu<MenuGoHome>(canvas);
        HudLayout.Build(game.menuGoHome);
        game.menuQuests = Menu<MenuQuests>(canvas);
        QuestLayout.Build(game.menuQuests, canvas.Transform);
        game.menuUltimate = Menu<MenuUltimate>(canvas);
        FightLayout.Build(game.menuUltimate);
        game.menuUltimate.SceneObject.SetActive(false);
        game.menuNursery = Menu<MenuNursery>(canvas);
        NurseryLayout.Build(game.menuNursery);
    }

    // The trail under the finger: a thin white ribbon that fades in a quarter of a second. It lies outside the
    // game object, so it registers with the pan controller itself and is moved once per notification.
    private static void BuildTrail()
    {
        var holder = new SceneObject("TrailUI");
        var ribbon = new SceneObject("Trail", holder.Transform).AddComponent<TrailRenderer>();
        ribbon.Time = 0.25f;
        ribbon.StartWidth = 0.012f;
        ribbon.EndWidth = 0f;
        ribbon.StartColor = new Color(1f, 1f, 1f, 0.85f);
        ribbon.EndColor = new Color(1f, 1f, 1f, 0f);
        holder.AddComponent<TrailUI>().trailRenderer = ribbon;
    }

    // Every menu covers the whole screen; its layout places its elements inside.
    private static T Menu<T>(SceneObject canvas) where T : AMenu, new()
    {
        var menu = canvas.AddChildObject<T>();
        UIBuilder.Place(menu.SceneObject.AddComponent<UIRect>(), UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        return menu;
    }
}
