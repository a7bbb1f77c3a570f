namespace Brenvik.Kelstra;

/// <summary>What the ad layer tells about one ad: its unit, format, the network that served it and what it paid.</summary>
public sealed class AdInfo
{
    public const string FORMAT_INTERSTITIAL = "INTER";
    public const string FORMAT_REWARDED = "REWARDED";
    public const string FORMAT_BANNER = "BANNER";

    public string AdUnitIdentifier = "";
    public string AdFormat = "";
    public string NetworkName = "";
    public string NetworkPlacement = "";
    public string Placement = "";
    public string CreativeIdentifier = "";

    /// <summary>What this impression paid, in US dollars.</summary>
    public double Revenue;
}

/// <summary>Why a load or a display failed.</summary>
public sealed class AdError(int code, string message)
{
    public const int NO_FILL = 204;
    public const int NOT_READY = -24;
    public const int DISPLAY_FAILED = -23;
    public const int FULLSCREEN_ALREADY_SHOWING = -25;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"{Code} {Message}";
}

/// <summary>A reward the ad layer grants when a rewarded video was watched to the end.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Whether consent rules apply to the user, as the mediation service judges it.</summary>
public enum AdConsentDialogState { Unknown = 0, Applies = 1, DoesNotApply = 2 }

/// <summary>What the mediation service reports when it is initialised.</summary>
public sealed class AdSdkConfiguration(string countryCode, AdConsentDialogState consentDialogState)
{
    public string CountryCode { get; } = countryCode;

    public AdConsentDialogState ConsentDialogState { get; } = consentDialogState;
}
