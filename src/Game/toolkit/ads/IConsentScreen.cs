namespace Brenvik.Kelstra;

/// <summary>The consent screen the data-privacy button opens: shown, then <c>onClosed</c> runs once the player has answered.</summary>
public interface IConsentScreen
{
    void Show(Action onClosed);
}
