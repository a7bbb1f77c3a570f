using System.Collections;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Base of every game script. It gives static access to the six scene services, a delayed call, the screen
/// scales and the on-screen keyboard. Hooks, in order: <see cref="Awake"/> (copies the toolkit root into
/// <see cref="bvManager"/>; services register right after it), the engine's enable, first-frame and per-frame
/// hooks, <see cref="OnApplicationQuit"/> (sets <see cref="isQuitting"/>), then <see cref="OnDestroy"/>, which
/// calls <see cref="OnDestroyNotQuitting"/> only when the object dies during play.
/// </summary>
public class BVBehaviour : Behaviour
{
    public const float REFERENCE_WIDTH = 1248f;
    public const float REFERENCE_HEIGHT = 2688f;

    // The six services: plain references to the one live object of each kind; a destroyed one reads as empty.
    private static Game? GAME;
    private static DataManager? DATAMANAGER;
    private static ResourcesManager? RESOURCESMANAGER;
    private static BVManager? BVMANAGER;
    private static Player? PLAYER;
    private static Cam? CAM;

    public bool isQuitting;

    private ScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    public static Game game
    {
        get => GAME!;
        protected set => GAME = value;
    }

    public static DataManager dataManager
    {
        get => DATAMANAGER!;
        protected set => DATAMANAGER = value;
    }

    public static ResourcesManager resourcesManager
    {
        get => RESOURCESMANAGER!;
        protected set => RESOURCESMANAGER = value;
    }

    public static BVManager bvManager
    {
        get => BVMANAGER!;
        private set => BVMANAGER = value;
    }

    public static Player player
    {
        get => PLAYER!;
        protected set => PLAYER = value;
    }

    public static Cam cam
    {
        get => CAM!;
        protected set => CAM = value;
    }

    /// <summary>Creation hook: subclasses call it first. Takes the toolkit root if it registered earlier.</summary>
    protected override void Awake()
    {
        if (BVMANAGER == null) bvManager = BVManager.instance!;
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Runs when the object is destroyed during play, never when the application is shutting down.</summary>
    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>
    /// Calls <paramref name="lambda"/> once after <paramref name="delay"/> seconds of game time (real time when
    /// <paramref name="unscaleTIme"/> is set), always on a later frame. Never runs if this object is deactivated
    /// or destroyed first.
    /// </summary>
    public RoutineHandle InvokeCallback(float delay, Action lambda, bool unscaleTIme = false)
        => CallLater(delay, lambda, unscaleTIme);

    /// <summary>Screen width in pixels over the 1248-pixel reference width.</summary>
    public float ScreenScaleW() => Runtime.ScreenWidth / REFERENCE_WIDTH;

    /// <summary>Screen height in pixels over the 2688-pixel reference height; gesture deltas are divided by it.</summary>
    public float ScreenScaleH() => Runtime.ScreenHeight / REFERENCE_HEIGHT;

    /// <summary>
    /// Opens the on-screen keyboard; once it closes with the status done (not cancelled or lost),
    /// <paramref name="action"/> receives its text.
    /// </summary>
    public void OpenKeyboard(Action<string> action, string text = "", ScreenKeyboardType keyboardType = ScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = ScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard is not null) StartRoutine(WaitKeyboardDone());
    }

    private IEnumerator WaitKeyboardDone()
    {
        var keyboard = _keyboard!;
        while (keyboard.Active) yield return null;
        if (keyboard.Status == ScreenKeyboardStatus.Done) _keyboardAction?.Invoke(keyboard.Text);
    }

    private static bool IsInit() => GAME != null && DATAMANAGER != null && RESOURCESMANAGER != null && PLAYER != null && CAM != null;

    /// <summary>True once the five game services have registered (the toolkit root is not part of the test).</summary>
    internal static bool ServicesReady => IsInit();
}
