namespace Cabline.Game.Services.Native;

/// <summary>The ad networks the mediation knows.</summary>
public enum AdNetwork
{
    OmbrixAds = 0,
    Admob = 1,
    EngineAds = 2,
    Vungle = 3,
    Adcolony = 4,
    Tapjoy = 5,
    Facebook = 6,
    Applovin = 7,
    Chartboost = 8,
    None = 9,
    IronSource = 10,
    AppNext = 11,
}

/// <summary>Where an ad is shown; the values index <see cref="NetworkSettings"/>.</summary>
public enum AdPlacement
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    Native = 3,
}
