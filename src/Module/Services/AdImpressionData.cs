/*
 * Carries the fields of one impression without parsing or checking them; text starts as an empty
 * string rather than null, and both revenue figures start at 0.
 */
namespace GameHotfix.Game;

/// <summary>One advert impression as the advert service reports it.</summary>
public class AdImpressionData
{
    public string AuctionId = string.Empty;
    public string AdUnit = string.Empty;
    public string Country = string.Empty;
    public string AB = string.Empty;
    public string SegmentName = string.Empty;
    public string Placement = string.Empty;
    public string AdNetwork = string.Empty;
    public string InstanceName = string.Empty;
    public string InstanceId = string.Empty;
    /// <summary>
    /// A float keeps about seven significant digits.
    /// </summary>
    public float Revenue;
    public string Precision = string.Empty;
    public float LifetimeRevenue;
    public string EncryptedCPM = string.Empty;
}
