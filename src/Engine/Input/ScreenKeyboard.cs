using System.Text;

namespace CouchMonsters.Engine;

public enum ScreenKeyboardType { Default, AsciiCapable, NumbersAndPunctuation, Url, NumberPad, PhonePad, NamePhonePad, EmailAddress, Social, Search }

public enum ScreenKeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The on-screen keyboard. <see cref="Open"/> shows one (a second open makes the first lose focus); while it
/// is active, characters from the runtime's <see cref="TextInputQueue"/> are typed into it at the start of
/// each frame. Enter finishes it (<see cref="ScreenKeyboardStatus.Done"/>), Escape cancels it; either way it
/// stops being active and keeps its text. A secure keyboard's text is never written to the log.
/// </summary>
public sealed class ScreenKeyboard
{
    private readonly StringBuilder _text = new();
    private string? _textCache;

    private ScreenKeyboard(string text, ScreenKeyboardType type, bool autocorrection, bool multiline, bool secure,
        bool alert, string placeholder, int characterLimit)
    {
        Type = type;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
        Alert = alert;
        Placeholder = placeholder;
        CharacterLimit = Math.Max(0, characterLimit);
        Append(text ?? "");
    }

    public ScreenKeyboardType Type { get; }
    public bool Autocorrection { get; }
    public bool Multiline { get; }
    public bool Secure { get; }
    public bool Alert { get; }
    public string Placeholder { get; }

    /// <summary>Maximum number of characters; 0 means no limit.</summary>
    public int CharacterLimit { get; }

    public bool Active { get; private set; } = true;

    public ScreenKeyboardStatus Status { get; private set; } = ScreenKeyboardStatus.Visible;

    public string Text
    {
        get => _textCache ??= _text.ToString();
        set
        {
            _text.Clear();
            _textCache = null;
            Append(value ?? "");
        }
    }

    /// <summary>Opens a keyboard in the current runtime and returns its handle.</summary>
    public static ScreenKeyboard Open(string text, ScreenKeyboardType type = ScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        var keyboard = new ScreenKeyboard(text, type, autocorrection, multiline, secure, alert, textPlaceholder ?? "", characterLimit);
        ScreenKeyboardSystem.Of(Runtime.Current).Show(keyboard);
        return keyboard;
    }

    /// <summary>Hides the keyboard without finishing it: its status becomes lost focus.</summary>
    public void Close() => Finish(ScreenKeyboardStatus.LostFocus);

    internal void Feed(char c)
    {
        switch (c)
        {
            case TextInputQueue.EscapeKey:
                Finish(ScreenKeyboardStatus.Canceled);
                break;
            case TextInputQueue.EnterKey when !Multiline:
                Finish(ScreenKeyboardStatus.Done);
                break;
            case TextInputQueue.BackspaceKey:
                if (_text.Length > 0) { _text.Length--; _textCache = null; }
                break;
            default:
                if (c == TextInputQueue.EnterKey || !char.IsControl(c)) Append(c);
                break;
        }
    }

    internal void Finish(ScreenKeyboardStatus status)
    {
        if (!Active) return;
        Active = false;
        Status = status;
    }

    private void Append(string s)
    {
        for (int i = 0; i < s.Length; i++) Append(s[i]);
    }

    private void Append(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        _text.Append(c);
        _textCache = null;
    }
}

/// <summary>Types queued characters into the active keyboard at the start of each frame.</summary>
internal sealed class ScreenKeyboardSystem : IFrameSystem
{
    private ScreenKeyboard? _active;

    public TextInputQueue Input { get; } = new();

    public static ScreenKeyboardSystem Of(Runtime runtime) => runtime.GetService(static r =>
    {
        var system = new ScreenKeyboardSystem();
        r.AddSystem(FramePhase.Input, system);
        return system;
    });

    public void Show(ScreenKeyboard keyboard)
    {
        _active?.Finish(ScreenKeyboardStatus.LostFocus);
        _active = keyboard;
        Input.Clear();
    }

    public void Run(Runtime runtime)
    {
        // Keys typed while no keyboard is up (or after one closed) are dropped, never kept for the next one.
        if (_active is null || !_active.Active)
        {
            _active = null;
            Input.Clear();
            return;
        }
        while (_active.Active && Input.TryTake(out char c)) _active.Feed(c);
        if (!_active.Active)
        {
            _active = null;
            Input.Clear();
        }
    }
}
