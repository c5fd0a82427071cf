/*
 * Checks how ConsentManager.GatherConsent ends: with which status and message, how often its
 * callback runs, and whether its IsFetching flag and the time scale are back to normal afterwards.
 * Each test builds a MoneyBed first, because that resets the static Sdks.Consent slot, and only
 * then installs a fake if it needs one. The two fakes answer or throw inside the call, so results
 * can be asserted on the next line. The house SDK answers later, so tests that use it step frames
 * until something happens. Two tests go through AdsManager.Initialize_Consent instead, to see what
 * the start-up makes of the answer.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Monetization;

public class ConsentTests
{
    /// <summary>A consent SDK that answers at once with a chosen status.</summary>
    sealed class FixedConsent : IConsentSdk
    {
        public ConsentStatus Status;
        /// <summary>
        /// Counts the requests that got through, which shows whether ConsentManager refused a
        /// gathering before it reached the SDK.
        /// </summary>
        public int Updates;
        public ConsentRequestParameters? Last;
        public ConsentStatus ConsentStatus => Status;
        /// <summary>
        /// Calls back before it returns and with no error, so the whole gathering runs inside the
        /// caller's GatherConsent call.
        /// </summary>
        public void Update(ConsentRequestParameters p, Action<string?> done) { Updates++; Last = p; done(null); }
        public void LoadForm(Action<IConsentForm?, string?> done) => done(null, null);
    }

    /// <summary>A consent SDK that fails in a chosen way: its update reports an error, its form does not load, or
    /// it throws instead of answering.</summary>
    public sealed class FailingConsent : IConsentSdk
    {
        /// <summary>
        /// With both left null the update succeeds and the form load answers with neither a form
        /// nor an error, which is the "unknown error" case.
        /// </summary>
        public string? UpdateError, FormError;
        public bool Throws;
        public int FormLoads;
        /// <summary>
        /// Stays at Required so that a successful update leads on to LoadForm.
        /// </summary>
        public ConsentStatus ConsentStatus => ConsentStatus.Required;
        public void Update(ConsentRequestParameters p, Action<string?> done)
        {
            // Thrown before done is called, so the one callback the test expects has to come from
            // ConsentManager itself.
            if (Throws) throw new InvalidOperationException("the consent service is gone");
            done(UpdateError);
        }
        public void LoadForm(Action<IConsentForm?, string?> done) { FormLoads++; done(null, FormError); }
    }

    /// <summary>
    /// Columns: label for the failure text, SDK, expected status, expected message, expected form
    /// loads. Each row has its own FailingConsent because FormLoads counts up on the instance. The
    /// class has to be public since this public method has it in its signature.
    /// </summary>
    public static TheoryData<string, FailingConsent, ConsentStatus, string, int> Failures() => new()
    {
        { "the update fails", new FailingConsent { UpdateError = "offline" }, ConsentStatus.Required, "offline", 0 },
        { "the form does not load", new FailingConsent { FormError = "no form" }, ConsentStatus.Required, "Failed to load consent form with error: no form", 1 },
        { "the form does not load, no reason", new FailingConsent(), ConsentStatus.Required, "Failed to load consent form with error: unknown error", 1 },
        { "the SDK throws", new FailingConsent { Throws = true }, ConsentStatus.Unknown, "the consent service is gone", 0 },
    };

    /// <summary>Whatever goes wrong, the caller (the ad start-up waits for it) hears back exactly once, and the next
    /// gathering is not refused as one already running.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_gathering_calls_back_once_and_clears_its_flag(string what, FailingConsent sdk, ConsentStatus status, string message, int formLoads)
    {
        using var bed = new MoneyBed();
        Sdks.Consent = sdk;
        ConsentManager.IsFetching = false;
        var results = new List<(ConsentStatus, string)>();
        ConsentManager.GatherConsent(false, false, (s, m) => results.Add((s, m)));
        // Comparing the whole list covers "exactly once": no callback and a second callback both
        // fail. The label is added so that a failure names its row.
        Assert.True(results.SequenceEqual(new[] { (status, message) }), what + ": " + string.Join("; ", results));
        Assert.Equal(formLoads, sdk.FormLoads);
        Assert.False(ConsentManager.IsFetching);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Clicks the middle of the named object through the host's input, so the button has to be
    /// reachable on screen and not merely present.
    /// </summary>
    static void Press(MoneyBed bed, string name)
    {
        var go = GameObject.Find(name);
        Assert.NotNull(go);
        var c = go!.rectTransform!.ScreenRect().center;
        bed.Host.Click(c.X, c.Y);
    }

    [Fact]
    public void The_first_start_shows_the_form_with_time_paused_and_the_answer_survives_a_restart()
    {
        using var bed = new MoneyBed();
        ThreadDispatcher.Initialize();
        var results = new List<(ConsentStatus, string)>();
        ConsentManager.GatherConsent(false, false, (s, m) => results.Add((s, m)));
        Assert.True(bed.StepUntil(() => HouseConsentForm.Shown != null));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(ConsentStatus.Required, Sdks.Consent.ConsentStatus);
        float before = Time.time;
        // Thirty frames pass, yet Time.time must not move and no result may arrive while the form
        // is unanswered.
        bed.Host.Step(30);
        Assert.Equal(before, Time.time); // scaled time stands still behind the form
        Assert.Empty(results);

        Press(bed, "Personalized");
        bed.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { (ConsentStatus.Obtained, "Consent showed successfully") }, results);
        Assert.False(ConsentManager.IsFetching);
        Assert.True(HouseConsentSdk.Personalized);

        // The restart writes and rereads the same settings file and clears the statics, so only a
        // stored answer can keep the form away below.
        bed.Restart();
        ThreadDispatcher.Initialize();
        // Emptied so that results[0] is the answer of the second gathering.
        results.Clear();
        ConsentManager.GatherConsent(false, false, (s, m) => results.Add((s, m)));
        Assert.True(bed.StepUntil(() => results.Count > 0));
        Assert.Null(HouseConsentForm.Shown);
        Assert.Equal((ConsentStatus.Obtained, "Consent has already been gathered or not required."), results[0]);
    }

    [Fact]
    public void Two_gatherings_in_one_frame_reach_the_sdk_once_and_only_the_first_callback_runs()
    {
        using var bed = new MoneyBed();
        var sdk = new FixedConsent { Status = ConsentStatus.NotRequired };
        Sdks.Consent = sdk;
        var calls = new List<string>();
        bool fetchingInCallback = false;
        ConsentManager.IsFetching = false;
        // The fake answers at once, so hold the first call open by gathering again from inside it.
        ConsentManager.GatherConsent(false, false, (s, m) =>
        {
            // The flag is still set while the callback runs, which is why the gathering started on
            // the next line is refused. Its callback is dropped, not queued, so "inner" never
            // shows up in the list.
            fetchingInCallback = ConsentManager.IsFetching;
            ConsentManager.GatherConsent(false, false, (_, _) => calls.Add("inner"));
            calls.Add("first:" + m);
        });
        Assert.Equal(new[] { "first:Consent has already been gathered or not required." }, calls);
        Assert.True(fetchingInCallback);
        Assert.Equal(1, sdk.Updates);
        Assert.False(ConsentManager.IsFetching);

        // Two calls in the same frame with the real (delayed) SDK.
        Sdks.Consent = new HouseConsentSdk();
        // With Obtained stored, the gathering needs no form and ends without a click, so a can
        // reach 1 by stepping alone.
        Settings.SetInt(SettingKeys.HouseConsentStatus, (int)ConsentStatus.Obtained);
        Sdks.Consent = new HouseConsentSdk();
        ThreadDispatcher.Initialize();
        int a = 0, b = 0;
        ConsentManager.GatherConsent(false, false, (_, _) => a++);
        ConsentManager.GatherConsent(false, false, (_, _) => b++);
        Assert.True(bed.StepUntil(() => a > 0));
        // Ten more frames give a late second callback the chance to show itself before b is
        // checked.
        bed.Host.Step(10);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Not_required_consent_turns_personalized_ads_on_and_obtained_turns_them_off()
    {
        using var bed = new MoneyBed();
        Sdks.Consent = new FixedConsent { Status = ConsentStatus.NotRequired };
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        // Set to the opposite of the expected value, so that the true below can only come from
        // Initialize_Consent.
        ads.PersonalizedAds = false;
        ads.Initialize_Consent();
        Assert.True(ads.PersonalizedAds);
        Sdks.Consent = new FixedConsent { Status = ConsentStatus.Obtained };
        ads.Initialize_Consent();
        Assert.False(ads.PersonalizedAds);
    }

    [Fact]
    public void The_first_run_without_network_ends_unknown_and_the_start_up_waits_for_a_connection_then_retries()
    {
        using var bed = new MoneyBed();
        NetworkReachability.ForceOffline = true;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        bed.Host.Step();
        ads.Initialize_Consent();
        Assert.True(bed.StepUntil(() => bed.Host.Logged("Consent: Unknown, Network error")));
        Assert.False(ads.PersonalizedAds);
        Assert.True(ConsentManager.ConsentStillRequired);
        // The condition never holds, so this just runs frames for 0.3 real seconds at half a game
        // second each. The start-up gets many chances to go on without consent and must take none.
        bed.StepUntil(() => false, 0.3, 0.5f);
        Assert.False(ads.DirectNetwork!.isInitialized);
        Assert.Null(HouseConsentForm.Shown);

        NetworkReachability.ForceOffline = false;
        // Within the next 5 s the sequence sees the connection and retries consent: the form comes up.
        Assert.True(bed.StepUntil(() => HouseConsentForm.Shown != null, 5, 0.25f));
        Assert.True(bed.Host.Logged("GatherConsent"));
    }

    [Fact]
    public void Test_mode_sends_the_emulator_marker_and_the_test_device_with_geography_disabled()
    {
        using var bed = new MoneyBed();
        var sdk = new FixedConsent { Status = ConsentStatus.NotRequired };
        Sdks.Consent = sdk;
        ConsentManager.GatherConsent(true, true, (_, _) => { });
        Assert.True(sdk.Last!.TagForUnderAgeOfConsent);
        Assert.Equal("disabled", sdk.Last.ConsentDebugSettings!.DebugGeography);
        Assert.Equal(new[] { "SIMULATOR", ConsentManager.TestDeviceHashedId }, sdk.Last.ConsentDebugSettings.TestDeviceHashedIds);
        Assert.Matches("^[0-9A-F]{32}$", ConsentManager.TestDeviceHashedId);
        // The first request has already finished inside its call, so this one is not refused and
        // sdk.Last now holds its parameters.
        ConsentManager.GatherConsent(false, false, (_, _) => { });
        Assert.Null(sdk.Last.ConsentDebugSettings);
    }
}
