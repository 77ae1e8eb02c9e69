namespace DeviceSdk;

/// <summary>One advert the simulated advert service was asked to show, and how it answered.</summary>
/// <param name="Kind">"reward", "interstitial" or "banner".</param>
/// <param name="Placement">The placement text of the request (empty for the banner).</param>
/// <param name="Shown">Whether an advert was loaded and shown.</param>
/// <param name="CloseStatus">The status of the close message (null for the banner).</param>
public sealed record AdvertRecord(string Kind, string Placement, bool Shown, string? CloseStatus);
