using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The adoption screen, shown by the game state machine in its Adopt state. Won fights fill the adopt value;
/// each full point lets the player choose one of up to five candidates the team does not hold yet (or, in the
/// legendary view, one of the three legendary monsters it does not hold). Choosing starts the egg scene: a 3D
/// stage of its own, drawn by its own camera while the main camera is off, where the egg hatches and the new
/// monster joins the team on the next free couch. The same stage shows a monster of level 10 or more evolving
/// into its next form, which takes the old monster's couch, level, XP and love.
/// </summary>
public class MenuAdopt : AMenu
{
    /// <summary>Adopt value gained per won fight.</summary>
    public const float ADOPTABLES_REWARD_FIGHT = 0.35f;

    /// <summary>The number of candidates drawn.</summary>
    public const int ADOPTABLES_QUANTITY = 5;

    public const string ADOPT = "ADOPT";

    /// <summary>The egg's template in the catalogue.</summary>
    [TemplateName(nameof(ResourcesManager.templates))] public const string EGG = "Egg";

    public const float ADOPT_DELAY = 0.25f;
    public const float EVOLVE_DELAY = 0.35f;
    public const float GROW_DURATION = 0.75f;
    public const float EVOLVE_END_DELAY = 3f;

    /// <summary>The angle the stage's turntable takes when a scene starts.</summary>
    public static readonly Vector3 SPOT_ANGLES = new(0f, -125f, 0f);

    public Button bBack = null!;

    /// <summary>The 3D stage of the egg and evolution scenes, with its own camera and light.</summary>
    public SceneObject adoptScene = null!;

    /// <summary>The stage's camera, drawn while the main camera is off.</summary>
    public Camera? sceneCamera;

    public ParticleEmitter? effectEvolve;
    public ParticleEmitter? effectEvolveExplode;

    /// <summary>Where the egg or the monster stands; its parent is the stage's turntable.</summary>
    public Transform spot = null!;

    /// <summary>One candidate button (a <see cref="ButtonMonster"/>).</summary>
    public SceneObject templateButton = null!;

    /// <summary>The candidate list's view.</summary>
    public SceneObject adoptView = null!;

    /// <summary>Draws new candidates after a watched video.</summary>
    public Button bRefresh = null!;

    /// <summary>The container of the candidate buttons.</summary>
    public Transform content = null!;

    /// <summary>The adopt value as a fill.</summary>
    public Image? iAdopt;

    /// <summary>The catalogue of all adoptable and evolvable species, filled with the scene.</summary>
    public MonsterAdopt[] bMonsters = [];

    /// <summary>The legendary view: one adopt button per legendary species.</summary>
    public SceneObject legendariesAdoptView = null!;

    /// <summary>The legendary view's buttons and the species each one adopts.</summary>
    public Button[] legendaryButtons = [];
    public int[] legendaryIndices = [];

    private bool _canAdopt = true;
    private int[] _availableMonsters = [];
    private readonly List<int> _adoptablesIndex = new();
    private GameRandom? _randoms;
    private Action<bool>? _afterRefreshVideo;
    private Action? _afterBackInterstitial;
    private Tween _pulse;
    private bool _sceneRunning;

    /// <summary>The adoption gauge, saved under "ADOPT"; a value of 1 or more allows an adoption. It never goes below 0.</summary>
    public float adoptValue
    {
        get => dataManager.GetFloat(ADOPT, 0f);
        set => WriteAdoptValue(value);
    }

    /// <summary>The candidates drawn, in drawing order.</summary>
    public IReadOnlyList<int> candidates => _adoptablesIndex;

    /// <summary>A normal candidate may still be chosen.</summary>
    public bool canAdopt => _canAdopt;

    /// <summary>The egg or evolution scene is running.</summary>
    public bool sceneRunning => _sceneRunning;

    protected override void Awake()
    {
        base.Awake();
        _randoms = new GameRandom(GameRandom.Shared.Range(int.MinValue, int.MaxValue));
        // A first launch stores 1: the title's play button then leads a new player here.
        adoptValue = dataManager.GetFloat(ADOPT, 1f);
        game.onStateChange.AddListener(OnGameState);
    }

    // The HUD is built after this screen: its adopt widget follows the stored value whenever play starts.
    private void OnGameState(Game.States state)
    {
        if (state == Game.States.Playing) WriteAdoptValue(adoptValue);
    }

    // The screen's parts are set by its layout after creation; the first frame wires them, draws the first
    // candidates and stores the adopt value (1 on a first launch).
    protected override void Start()
    {
        _canAdopt = true;
        _availableMonsters = new int[bMonsters.Length];
        for (int i = 0; i < bMonsters.Length; i++) _availableMonsters[i] = bMonsters[i].index;
        _afterRefreshVideo = AfterRefreshVideo;
        _afterBackInterstitial = AfterBackInterstitial;
        bRefresh.OnClick.AddListener(OnRefresh);
        bBack.OnClick.AddListener(OnBack);
        for (int i = 0; i < legendaryButtons.Length && i < legendaryIndices.Length; i++)
        {
            int index = legendaryIndices[i];
            legendaryButtons[i].OnClick.AddListener(() => OnLegendary(index));
        }
    }

    /// <summary>Adds one won fight's worth to the adopt value.</summary>
    public void InscreaseAdoptValue() => adoptValue += ADOPTABLES_REWARD_FIGHT;

    /// <summary>
    /// Shows the screen: the back button only once the player has a team (a first adoption cannot be skipped),
    /// both views, and candidates drawn against the team as it is now.
    /// </summary>
    public override void Display()
    {
        base.Display();
        bBack.SceneObject.SetActive(dataManager.HasKey(Player.MONSTER_TEAM));
        adoptView.SetActive(true);
        legendariesAdoptView.SetActive(true);
        if (!_sceneRunning)
        {
            adoptScene.SetActive(false);
            _canAdopt = true;
            // Shown with nothing left to draw, the screen stays while its legendary view still has a monster to offer.
            Redraw(leaveWhenEmpty: OwnsAllLegendaries());
        }
        CheckIfPlayerHasAllLegendaries();
    }

    public void DisplayNormalView()
    {
        Display();
        legendariesAdoptView.SetActive(false);
    }

    public void DisplayLegendaryView()
    {
        Display();
        adoptView.SetActive(false);
    }

    /// <summary>Hides the legendary view when the team holds all three legendary species, and each button whose species the team holds.</summary>
    public void CheckIfPlayerHasAllLegendaries()
    {
        var team = SavedTeam();
        bool all = true;
        for (int i = 0; i < legendaryButtons.Length && i < legendaryIndices.Length; i++)
        {
            bool owned = Array.IndexOf(team, legendaryIndices[i]) >= 0;
            legendaryButtons[i].SceneObject.SetActive(!owned);
            all &= owned;
        }
        if (all || OwnsAllLegendaries(team)) legendariesAdoptView.SetActive(false);
    }

    private bool OwnsAllLegendaries() => OwnsAllLegendaries(SavedTeam());

    private static bool OwnsAllLegendaries(int[] team)
        => Array.IndexOf(team, MenuGame.LEOSPIO) >= 0 && Array.IndexOf(team, MenuGame.SILVERWING) >= 0
            && Array.IndexOf(team, MenuGame.GOLDENPAW) >= 0;

    /// <summary>Clears the scene and draws a new set of candidates.</summary>
    public void Reset()
    {
        _canAdopt = true;
        adoptView.SetActive(true);
        adoptScene.SetActive(false);
        Redraw();
    }

    /// <summary>The first catalogue entry of <paramref name="index"/>, or null.</summary>
    public MonsterAdopt? Entry(int index)
    {
        for (int i = 0; i < bMonsters.Length; i++)
            if (bMonsters[i] != null && bMonsters[i].index == index) return bMonsters[i];
        return null;
    }

    /// <summary>The evolved form of species <paramref name="index"/>: the next entry when it is marked as an evolution; null otherwise.</summary>
    public MonsterAdopt? NextForm(int index)
    {
        var next = Entry(index + 1);
        return next != null && next.isEvolution ? next : null;
    }

    /// <summary>Whether the player's team holds species <paramref name="index"/>, its evolved form, or (for an evolved form) its base.</summary>
    public bool Owned(int index)
    {
        bool evolved = Entry(index)?.isEvolution ?? false;
        var team = player.monsters;
        for (int i = 0; i < team.Count; i++)
        {
            var m = team[i];
            if (m == null) continue;
            if (m.index == index || (m.isEvolution && m.index == index + 1) || (evolved && m.index == index - 1)) return true;
        }
        return false;
    }

    /// <summary>
    /// Hatches <paramref name="monster"/> from an egg (a horned one for a legendary). A species the team already
    /// holds is never adopted: the screen draws new candidates instead.
    /// </summary>
    public void AdoptMonster(MonsterAdopt monster, bool isLegendary)
    {
        if (Owned(monster.index) || monster.isEvolution || _sceneRunning)
        {
            Log.Warn($"MenuAdopt: monster {monster.index} is in the team already (or is an evolved form); it is not adopted.");
            Reset();
            return;
        }
        _canAdopt = false;
        ActivateScene();
        var sound = bvManager.soundManager;
        sound.PlayEffect("Select25", 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        sound.PlayEffect("Egg", 1f, 1f);
        var template = resourcesManager.GetTemplate(EGG);
        if (template == null)
        {
            // Without its egg the scene still ends with the monster at home.
            Log.Error("MenuAdopt: the egg template is missing; the monster joins the team at once.");
            var copy = Instantiate(monster.monster.SceneObject, spot.Position, spot.Rotation, spot).GetComponent<Monster>()!;
            copy.monsterIcon = monster.image;
            copy.monsterColor = monster.color;
            FinishAdoption(copy);
        }
        else
        {
            var egg = Instantiate(template, spot.Position, spot.Rotation, spot).GetComponent<Egg>()!;
            egg.SetMonster(monster, spot, isLegendary);
        }
        player.stateManager.SwitchState(player.stateManager.homeState);
    }

    /// <summary>The hatched monster joins the team on the next free couch and play goes on at home.</summary>
    public void FinishAdoption(Monster monster)
    {
        player.Adopt(monster);
        game.map?.RefreshDuos();
        EndScene();
        game.state = Game.States.Playing;
        MonsterAdopted();
    }

    /// <summary>Bookkeeping after a hatch: new candidates, one point less (never below 0), the quest event.</summary>
    public void MonsterAdopted()
    {
        Reset();
        adoptValue -= 1f;
        game.menuQuests.Raise("Adoption");
    }

    /// <summary>
    /// Evolves <paramref name="monster"/>, a team monster at home, into its next form on the stage; the new form
    /// takes its couch, level, XP and love. A species with no evolved form in the catalogue does not evolve.
    /// </summary>
    public void EvolutionScene(Monster monster)
    {
        var entry = NextForm(monster.index);
        if (entry == null || entry.monster == null || _sceneRunning)
        {
            Log.Warn($"MenuAdopt: monster {monster.index} has no evolved form; it does not evolve.");
            return;
        }
        // The stage is shown alone: the HUD goes for the scene and comes back when it ends.
        var hud = game.menuGame;
        hud.bBack?.SceneObject.SetActive(false);
        hud.HideAdoptButton();
        hud.Hide();
        int couch = monster.Transform.Parent != null ? monster.Transform.Parent.GetSiblingIndex() : -1;
        player.stateManager.ClearState();
        ActivateScene();
        var sound = bvManager.soundManager;
        sound.PlayEffect("EvolutionMoment", 1f, 1f);

        monster.Deselect();
        monster.statsBar.Deactivate();
        monster.Transform.KillTweens(false);
        monster.Transform.SetParent(spot, false);
        monster.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);

        entry.monster.monsterIcon = entry.image;
        entry.monster.monsterColor = entry.color;
        var evolved = Instantiate(entry.monster.SceneObject, spot.Position, spot.Rotation, spot).GetComponent<Monster>()!;
        evolved.Transform.LocalScale = Vector3.Zero;
        evolved.isEnemy = false;
        CarryOver(monster, evolved);
        evolved.statsBar.Deactivate();

        var run = new Evolution(this, monster, evolved, couch);
        InvokeCallback(EVOLVE_DELAY, run.Animate);

        player.LoseMonster(monster);
        player.AddMonsterToTeam(evolved);
        game.menuQuests.Raise("Evolution");
        sound.PlayEffect("Select25", 1f, GameRandom.Shared.Range(0.8f, 1.2f));
    }

    // The evolved form keeps what the old one earned: its level, its XP towards the next one and its love, saved
    // under the new species' keys.
    private static void CarryOver(Monster from, Monster to)
    {
        to.level = from.level;
        to._xp = from._xp;
        to._love = from._love;
    }

    private void ActivateScene()
    {
        _sceneRunning = true;
        if (cam != null && cam.bvCamera != null) cam.bvCamera.Enabled = false;
        game.menuPet.Hide();
        SceneObject.SetActive(true);
        adoptView.SetActive(false);
        legendariesAdoptView.SetActive(false);
        bBack.SceneObject.SetActive(false);
        adoptScene.SetActive(true);
        if (spot.Parent != null) spot.Parent.LocalEulerAngles = SPOT_ANGLES;
    }

    private void EndScene()
    {
        _sceneRunning = false;
        if (cam != null && cam.bvCamera != null) cam.bvCamera.Enabled = true;
    }

    // Draws candidates against the team as it is: a species the team holds (or holds evolved), an evolved form
    // and a legendary are never drawn. Up to five, after at most 5 x n draws. With none drawn, a new draw asked for
    // on the adoption screen leads back to play and the adopt widgets hide.
    private void ShuffleAdoptables(bool leaveWhenEmpty)
    {
        int n = _availableMonsters.Length;
        var randoms = _randoms ??= new GameRandom(GameRandom.Shared.Range(int.MinValue, int.MaxValue));
        for (int draws = 0; draws < ADOPTABLES_QUANTITY * n && _adoptablesIndex.Count < ADOPTABLES_QUANTITY; draws++)
        {
            int c = _availableMonsters[randoms.Range(0, n)];
            var e = Entry(c);
            if (e == null || e.isEvolution || e.isLegendary || _adoptablesIndex.Contains(c) || Owned(c)) continue;
            _adoptablesIndex.Add(c);
        }
        if (_adoptablesIndex.Count == 0 && leaveWhenEmpty && game.state == Game.States.Adopt)
        {
            game.state = Game.States.Playing;
            game.menuGame.HideAdoptButton();
        }
    }

    private void Redraw(bool leaveWhenEmpty = true)
    {
        for (int i = content.ChildCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).SceneObject);
        _adoptablesIndex.Clear();
        Init(leaveWhenEmpty);
    }

    private void Init(bool leaveWhenEmpty)
    {
        if (_availableMonsters.Length != bMonsters.Length)
        {
            _availableMonsters = new int[bMonsters.Length];
            for (int i = 0; i < bMonsters.Length; i++) _availableMonsters[i] = bMonsters[i].index;
        }
        ShuffleAdoptables(leaveWhenEmpty);
        for (int i = 0; i < _adoptablesIndex.Count; i++)
        {
            var entry = Entry(_adoptablesIndex[i])!;
            var copy = Instantiate(templateButton, content);
            copy.SetActive(true);
            var button = copy.GetComponent<ButtonMonster>()!;
            button.Setup(entry);
            var b = button.button;
            b.OnClick.AddListener(() => OnCandidate(b, entry));
        }
    }

    private void OnCandidate(Button button, MonsterAdopt entry)
    {
        if (!_canAdopt) return;
        _canAdopt = false;
        button.SceneObject.SetActive(false);
        InvokeCallback(ADOPT_DELAY, () => AdoptMonster(entry, false));
    }

    private void OnLegendary(int index)
    {
        var entry = Entry(index);
        if (entry == null || _sceneRunning) return;
        AdoptMonster(entry, true);
    }

    private void OnRefresh() => bvManager.adsManager.ShowRewarded(_afterRefreshVideo);

    private void AfterRefreshVideo(bool watched)
    {
        if (watched) Reset();
    }

    private void OnBack() => bvManager.adsManager.ShowInterstitial(_afterBackInterstitial, -1f, false);

    private static void AfterBackInterstitial() => game.state = Game.States.Playing;

    private void WriteAdoptValue(float v)
    {
        if (float.IsNaN(v) || v < 0f) v = 0f;
        dataManager.SetFloat(ADOPT, v);
        bool can = v >= 1f;
        var hud = game.menuGame;
        if (hud.bAdopt != null)
        {
            hud.bAdopt.Interactable = can;
            var widget = hud.bAdopt.Transform.Parent ?? hud.bAdopt.Transform;
            _pulse.Kill(true);
            widget.LocalScale = Vector3.One;
            if (can) _pulse = widget.TweenScale(PULSE_SCALE, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        if (hud.pastilleAdopt != null) hud.pastilleAdopt.SetActive(can);
        if (hud.tPastilleValue != null)
            UIBuilder.SetLabel(hud.tPastilleValue, ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture));
        if (iAdopt != null) iAdopt.FillAmount = Math.Clamp(v, 0f, 1f);
    }

    /// <summary>How far the adopt widget throbs while an adoption is possible.</summary>
    public const float PULSE_SCALE = 1.15f;

    private int[] SavedTeam() => dataManager.GetArray<int>(Player.MONSTER_TEAM, "[]") ?? [];

    /// <summary>One evolution on the stage: the old form greys and shrinks away while the new one flickers up, takes its colours back and cheers.</summary>
    private sealed class Evolution(MenuAdopt menu, Monster old, Monster evolved, int couch)
    {
        private List<Color> _colors = new();

        public void Animate()
        {
            menu.effectEvolve?.Play();
            var oldScale = old.Transform.LocalScale.Length();
            old.EvolveAnimation(() => old.Transform.TweenScale(0f, GROW_DURATION), 0.1f * oldScale);
            _colors = evolved.GetColors();
            evolved.EvolveAnimation(Grown, 1f);
        }

        private void Grown()
        {
            int k = 0;
            for (int i = 0; i < evolved.meshes.Length; i++)
            {
                if (evolved.meshes[i] is not MeshRenderer r || r.SharedMaterial == null) continue;
                if (k < _colors.Count) r.Material.TweenColor(_colors[k], 0.5f);
                k++;
            }
            evolved.Transform.TweenScale(1f, GROW_DURATION).OnComplete(() => menu.effectEvolveExplode?.Play());
            evolved.AttackAnimation();
            bvManager.soundManager.PlayEffect(evolved.CryName, 1f, GameRandom.Shared.Range(1f, 1.2f));
            menu.InvokeCallback(EVOLVE_END_DELAY, End);
        }

        private void End()
        {
            player.stateManager.SwitchState(player.stateManager.homeState);
            player.PlaceMonsterOnCouch(evolved, couch);
            bvManager.soundManager.PlayEffect("EvolutionSuccess", 1f, 1f);
            menu.effectEvolve?.Stop();
            menu.EndScene();
            game.state = Game.States.Playing;
            var hud = game.menuGame;
            hud.Display();
            hud.bBack?.SceneObject.SetActive(true);
            hud.ShowAdoptButton();
            menu.Reset();
            menu.Hide();
            if (!old.IsDestroyed) Destroy(old.SceneObject);
        }
    }
}
