namespace Platform.Ads;

/// <summary>An SDK error: its code and message.</summary>
public sealed record AdError(int code, string message)
{
    public override string ToString() => $"{code}: {message}";
}

/// <summary>An error the SDK raises from a call it cannot carry out.</summary>
public sealed class AdSdkException(string message) : Exception(message);
