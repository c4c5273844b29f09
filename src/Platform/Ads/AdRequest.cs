namespace Platform.Ads;

/// <summary>What an ad handle loads: its placement, the user it is for, and free-form options.</summary>
public sealed record AdRequest(string placementId, string userId, IReadOnlyDictionary<string, object>? options = null);
