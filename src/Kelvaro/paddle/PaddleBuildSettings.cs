/// <summary>The paddle boat game's build settings: fixed for a build, read nowhere else.</summary>
public static class PaddleBuildSettings
{
    /// <summary>The advert unit identifier of the game's advertising account, used for every advert load.</summary>
    public const string AdUnitId = "kelvaro-house-interstitial-01";

    /// <summary>The web page of the game's player group, opened by the community button.</summary>
    public const string CommunityPageAddress = "https://kelvaro.example.org/community";
}
