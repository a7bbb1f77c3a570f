namespace Brenvik.Kelstra;

/// <summary>One paid ad in the session's record (the lists ads_interstitial, ads_rewarded, ads_banner).</summary>
public class AdData
{
    public float revenue;
    public string country_code = "";
    public string network_name = "";
    public string ad_unit_id = "";
    public string network_placement = "";
    public string placement = "";
    public string creative_id = "";
}
