/*
 * Pins down ad loading: which unit ids are valid, how long a load takes, which error a failure
 * gives, and that outcomes repeat. Loads answer through a callback, so a test starts them, runs
 * the rig past the longest wait and only then looks at what arrived. The rig's constructor
 * arguments set the conditions: the fill rate, being offline and whether the SDK is initialized.
 */
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

public class BrivoLoadTests
{
    /// <summary>
    /// Each non-empty invalid row breaks a single part of the format, such as a digit count, the
    /// separator, the prefix or a leading space, so a failing row points at the rule concerned.
    /// </summary>
    [Theory]
    [InlineData("brv-app-pub-4821937461027385/3102948576", true)]
    [InlineData(BrivoTestUnits.Banner, true)]
    [InlineData("brv-app-pub-482193746102738/3102948576", false)] // 15 digits
    [InlineData("brv-app-pub-4821937461027385/310294857", false)] // 9 digits
    [InlineData("brv-app-pub-4821937461027385-3102948576", false)]
    [InlineData("brv-app-pub-48219374610273a5/3102948576", false)]
    [InlineData("xyz-app-pub-4821937461027385/3102948576", false)]
    [InlineData(" brv-app-pub-4821937461027385/3102948576", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_unit_id_is_the_prefix_16_digits_a_slash_and_10_digits(string? unitId, bool valid) =>
        Assert.Equal(valid, Brivo.IsValidUnitId(unitId));

    [Fact]
    public void The_test_units_are_five_distinct_valid_ids_one_per_format()
    {
        string[] units = [BrivoTestUnits.Banner, BrivoTestUnits.Interstitial, BrivoTestUnits.Rewarded, BrivoTestUnits.AppOpen, BrivoTestUnits.RewardedInterstitial];
        Assert.All(units, u => Assert.True(Brivo.IsValidUnitId(u)));
        Assert.Equal(5, units.Distinct().Count());
        // Distinct ids alone would not do: FormatOf must also give a different format for each of
        // them.
        Assert.Equal(5, units.Select(u => BrivoTestUnits.FormatOf(u)).Distinct().Count());
    }

    [Fact]
    public void A_load_answers_between_0_3_and_1_5_seconds_later()
    {
        using var rig = new SdkRig();
        var loaded = new List<BrivoRewarded?>();
        // Twenty loads started together sample the spread of delays, so both bounds are tested on
        // more than one value.
        for (var i = 0; i < 20; i++) BrivoRewarded.Load(BrivoTestUnits.Rewarded, new AdRequest(), (ad, _) => loaded.Add(ad));

        rig.Run(0.28f);
        Assert.Empty(loaded);
        // This brings the total to 0.28 + 1.25 = 1.53 seconds, just past the upper bound, while
        // the check before it stops just short of the lower one.
        rig.Run(1.25f);
        Assert.Equal(20, loaded.Count);
        Assert.All(loaded, ad => Assert.True(ad!.CanShowAd()));
    }

    public static TheoryData<string, bool, bool, float, int> Failures => new()
    {
        // unit, initialized, offline, fill → error code
        { BrivoTestUnits.Rewarded, true, true, 1f, AdError.NetworkError },
        { BrivoTestUnits.Rewarded, true, false, 0f, AdError.NoFill },
        { BrivoTestUnits.Rewarded, false, false, 1f, AdError.NotInitialized },
        { "brv-app-pub-1/2", true, false, 1f, AdError.InvalidRequest },
        { BrivoTestUnits.Banner, true, false, 1f, AdError.InvalidRequest }, // the banner test unit asked for a rewarded ad
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_cannot_fill_fails_with_its_reason_and_no_ad(string unit, bool initialized, bool offline, float fill, int code)
    {
        // The rig takes fill, offline, initialized, which is not the order of the row's columns.
        using var rig = new SdkRig(fill, offline, initialized);
        (BrivoRewarded? Ad, AdError? Error)? result = null;
        // The nullable tuple tells a callback that never came from one that came with a null ad
        // and a null error.
        BrivoRewarded.Load(unit, new AdRequest(), (ad, error) => result = (ad, error));

        rig.Run(1.6f);

        Assert.NotNull(result);
        Assert.Null(result.Value.Ad);
        Assert.Equal(code, result.Value.Error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(result.Value.Error.ToString()));
    }

    [Fact]
    public void The_same_seed_gives_the_same_load_times_and_fills()
    {
        // Each call builds its own rig and records outcomes as the callbacks come, so the
        // comparison covers their order, the latencies and which loads failed.
        static List<string> Run()
        {
            using var rig = new SdkRig(fill: 0.5f);
            var outcomes = new List<string>();
            for (var i = 0; i < 12; i++)
                BrivoInterstitial.Load(BrivoTestUnits.Interstitial, new AdRequest(), (ad, e) => outcomes.Add(ad is null ? "fail" : ad.GetResponseInfo().LatencyMs + "ms"));
            rig.Run(1.6f);
            return outcomes;
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Both outcomes must occur, since two runs in which every load failed would compare equal
        // and prove little.
        Assert.Contains("fail", first);
        Assert.Contains(first, o => o != "fail");
    }
}
