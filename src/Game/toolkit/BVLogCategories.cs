namespace Brenvik.Kelstra;

/// <summary>Which toolkit logs are printed.</summary>
[Flags]
public enum BVLogCategories
{
    None = 0,
    /// <summary>Resource loader lines, prefixed "[Kelstra - Ressource Loader] ".</summary>
    KLResourceLoad = 1,
    /// <summary>Request channel lines, prefixed "[Kelstra - Request]".</summary>
    KLRequests = 2,
    /// <summary>Verbose logging of the ad mediation layer.</summary>
    AdMediation = 4,
}
