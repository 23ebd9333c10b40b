/*
 * Tests which placements each ad network is set up for and which wrapper NetworksFactory returns
 * for it. NetworkSettings holds one flag per placement, while the factory returns a wrapper or,
 * for a network without one, a shared dummy that answers no. The factory and the log are static,
 * so the constructor resets both and the class runs in the "Global state" collection. The banner
 * wrapper and the test device list are checked on their own.
 */
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Tests.Native;

[Collection("Global state")]
public sealed class NetworkTests
{
    public NetworkTests()
    {
        Log.Reset();
        NetworksFactory.Reset();
    }

    [Theory]
    [InlineData(AdNetwork.OmbrixAds, true, false, false, true)]
    [InlineData(AdNetwork.Admob, true, false, true, false)]
    [InlineData(AdNetwork.EngineAds, false, true, false, false)]
    [InlineData(AdNetwork.Vungle, false, false, false, false)]
    [InlineData(AdNetwork.None, false, false, false, false)]
    [InlineData(AdNetwork.AppNext, false, false, false, false)]
    public void Each_network_serves_its_placements(AdNetwork network, bool interstitial, bool rewarded, bool banner, bool native)
    {
        var s = NetworkSettings.For(network);
        // The flags have a fixed order: interstitial, rewarded, banner, native. IsEnabled is true
        // as soon as one of them is.
        Assert.Equal(new[] { interstitial, rewarded, banner, native }, s.Placements);
        Assert.Equal(interstitial, s.IsEnabledForPlacement(AdPlacement.Interstitial));
        Assert.Equal(native, s.IsEnabledForPlacement(AdPlacement.Native));
        Assert.Equal(interstitial || rewarded || banner || native, s.IsEnabled());
    }

    [Fact]
    public void Settings_change_by_placement_and_the_shared_empty_ones_stay_off()
    {
        var s = new NetworkSettings();
        s.SetPlacement(AdPlacement.Banner, true);
        Assert.True(s.IsEnabledForPlacement(AdPlacement.Banner));
        Assert.True(s.IsEnabled());
        s.SetPlacement(AdPlacement.Banner, false);
        Assert.False(s.IsEnabled());

        // Empty is one shared object, so a write to it must have no effect; otherwise one caller
        // would switch rewarded ads on for every other holder.
        NetworkSettings.Empty.SetPlacement(AdPlacement.Rewarded, true);
        Assert.False(NetworkSettings.Empty.IsEnabled());
        // 7 lies beyond the four flags and must answer false instead of throwing.
        Assert.False(s.IsEnabledForPlacement((AdPlacement)7));
    }

    [Theory]
    [InlineData(AdNetwork.Vungle)]
    [InlineData(AdNetwork.Facebook)]
    [InlineData(AdNetwork.None)]
    [InlineData((AdNetwork)99)]
    public void A_network_without_a_wrapper_gets_the_dummy_which_answers_no(AdNetwork network)
    {
        var wrapper = NetworksFactory.GetWrapperFor(network);
        Assert.Same(NetworksFactory.GetDummy(), wrapper);
        Assert.False(wrapper.GetRewarded().IsRewardedLoaded());
        Assert.False(wrapper.GetRewarded().IsRewardedSupported());
        Assert.False(wrapper.GetInterstitial().IsInterstitialReady());
        Assert.False(wrapper.GetInterstitial().IsInterstitialEnabled());
        Assert.False(wrapper.GetNative().IsNativeLoaded());
        var o = new SceneObject("x");
        Assert.Null(wrapper.GetNative().ShowNativeOn(o, o));
        // Nullable, so that a callback never called (null) differs from one called with false.
        bool? called = null;
        wrapper.GetRewarded().ShowRewarded(r => called = r);
        Assert.Null(called);
    }

    [Fact]
    public void Wrappers_are_made_once_and_hand_out_the_dummy_for_what_they_do_not_offer()
    {
        var ombrix = NetworksFactory.GetWrapperFor(AdNetwork.OmbrixAds);
        Assert.IsType<OmbrixNetwork>(ombrix);
        Assert.Same(ombrix, NetworksFactory.GetWrapperFor(AdNetwork.OmbrixAds));
        // The wrapper returns itself for what it offers and the dummy for the rest, so callers
        // need no null check.
        Assert.Same(ombrix, ombrix.GetInterstitial());
        Assert.Same(ombrix, ombrix.GetNative());
        Assert.Same(NetworksFactory.GetDummy(), ombrix.GetRewarded());

        var admob = NetworksFactory.GetWrapperFor(AdNetwork.Admob);
        Assert.IsType<AdmobNetwork>(admob);
        // Admob's settings enable interstitials, yet its wrapper returns the dummy: an enabled
        // placement does not prove that the wrapper serves it.
        Assert.Same(NetworksFactory.GetDummy(), admob.GetInterstitial());
        Assert.Same(NetworksFactory.GetDummy(), admob.GetNative());
        Assert.Same(NetworksFactory.GetDummy(), admob.GetRewarded());
    }

    [Fact]
    public void The_banner_wrapper_starts_enabled()
    {
        var banner = new OmbrixBannerWrapper();
        banner.Load();
        banner.Show();
        banner.RequestBanner();
        banner.Hide();
        Assert.True(banner.Enabled);
    }

    /// <summary>
    /// Pieces are split at commas and trimmed. Lengths of 31 and 33 are both dropped, as are a "G"
    /// and an empty piece, while two ids that differ only in letter case both stay.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", 1)]
    [InlineData(" 0123456789ABCDEF0123456789ABCDEF , 0123456789abcdef0123456789abcdef ", 2)]
    [InlineData("0123456789ABCDEF0123456789ABCDE,0123456789ABCDEF0123456789ABCDEFA", 0)]
    [InlineData("0123456789ABCDEF0123456789ABCDEG,,0123456789ABCDEF0123456789ABCDEF", 1)]
    public void Test_devices_keep_only_ids_of_32_hexadecimal_characters(string setting, int count)
    {
        var ids = OmbrixTestDevices.Parse(setting);
        Assert.Equal(count, ids.Count);
        Assert.All(ids, id => Assert.Matches("^[0-9A-Fa-f]{32}$", id));
    }
}
