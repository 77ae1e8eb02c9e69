namespace Larkmoor.SDK.Ads.Common;

/// <summary>The JSON object of an advert close message; <see cref="Status"/> "succ" means the rewarded advert was
/// watched to its reward.</summary>
public class AdResponseConfig
{
    public string Status = "";
}
