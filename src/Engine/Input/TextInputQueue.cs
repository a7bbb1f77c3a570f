namespace CouchMonsters.Engine;

/// <summary>
/// Typed characters waiting for the on-screen keyboard, filled by the platform from the desktop keyboard
/// (or by tests). <see cref="Enter"/> and <see cref="Escape"/> stand for the keys that finish and cancel.
/// </summary>
public sealed class TextInputQueue
{
    public const char EnterKey = '\n';
    public const char EscapeKey = '\u001b';
    public const char BackspaceKey = '\b';

    private readonly Queue<char> _chars = new();

    public int Count => _chars.Count;

    /// <summary>The queue of a runtime; it exists once a keyboard was opened or the platform asked for it.</summary>
    public static TextInputQueue Of(Runtime runtime) => ScreenKeyboardSystem.Of(runtime).Input;

    public void Type(char c) => _chars.Enqueue(c);

    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++) _chars.Enqueue(text[i]);
    }

    public void Enter() => _chars.Enqueue(EnterKey);

    public void Escape() => _chars.Enqueue(EscapeKey);

    public void Backspace() => _chars.Enqueue(BackspaceKey);

    public bool TryTake(out char c) => _chars.TryDequeue(out c);

    public void Clear() => _chars.Clear();
}
