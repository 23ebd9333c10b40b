namespace Cabline.Game.Services.Native;

/// <summary>The banner of the maker's network: it has no banner to show, so every operation does nothing.</summary>
public sealed class OmbrixBannerWrapper
{
    public bool Enabled { get; set; } = true;

    public void Load() { }

    public void Show() { }

    public void Hide() { }

    public void RequestBanner() { }
}
