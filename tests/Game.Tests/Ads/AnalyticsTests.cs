/*
 * Checks that LocalAnalytics writes its event file only once the player has agreed, and that the
 * answer lasts from one start to the next. Start builds a scene in which AnalyticsInit is handed a
 * TrackingQuestion; its Outcome stays null until the question is answered or a kept answer is
 * found. The consent preference and the event file outlive the host, so the tests clear them
 * before they begin.
 */
using Engine;
using Engine.Hosts;
using Gloam.Systems;

namespace Game.Tests.Ads;

public class AnalyticsTests
{
    private static string FilePath => Storage.PathOf(LocalAnalytics.FileName);

    // a scene with the question and the start-up; returns the question
    private static (HeadlessHost host, TrackingQuestion question, AnalyticsInit init) Start()
    {
        // The caller owns the returned host and must dispose it before starting another.
        var host = new HeadlessHost();
        TrackingQuestion q = null!;
        AnalyticsInit init = null!;
        SceneManager.Register("AnalyticsRig", () =>
        {
            q = TrackingQuestion.Build();
            init = new SceneObject("Analytics").AddComponent<AnalyticsInit>(a => a.question = q);
        });
        host.LoadScene("AnalyticsRig");
        host.Step(2);
        return (host, q, init);
    }

    [Fact]
    public void NothingIsRecordedUntilThePlayerAllowsItAndTheQuestionIsAskedOnce()
    {
        Preferences.DeleteKey(LocalAnalytics.ConsentPref);
        if (File.Exists(FilePath)) File.Delete(FilePath);

        var (host, q, init) = Start();
        using (host)
        {
            // asked, not yet answered: nothing is tracked
            Assert.True(q.IsAsking);
            Assert.Null(init.Outcome);
            LocalAnalytics.Shared.TrackEvent("ignored");
            Assert.False(File.Exists(FilePath));
            q.Answer(false);
            Assert.Equal(TrackingStatus.Denied, init.Outcome);
            LocalAnalytics.Shared.TrackEvent("still_ignored");
            Assert.False(File.Exists(FilePath));
        }

        // the answer is kept: not asked again
        (host, q, init) = Start();
        // The preference still holds the refusal from the first host, so Outcome is set without
        // q.Answer being called.
        using (host)
        {
            Assert.False(q.IsAsking);
            Assert.Equal(TrackingStatus.Denied, init.Outcome);
        }

        // Forgetting the refusal makes the question come up again, which the next start needs in
        // order to answer yes.
        Preferences.DeleteKey(LocalAnalytics.ConsentPref);
        (host, q, init) = Start();
        using (host)
        {
            q.Answer(true);
            Assert.Equal(TrackingStatus.Authorized, init.Outcome);
            LocalAnalytics.Shared.TrackEvent("roulette_won", new Dictionary<string, string> { ["rounds"] = "3" });
            var lines = File.ReadAllLines(FilePath);
            // The test does not send this event itself; it is recorded by the start-up once
            // consent is given.
            Assert.Contains(lines, l => l.Contains("\"event\":\"session_start\""));
            Assert.Contains(lines, l => l.Contains("\"event\":\"roulette_won\"") && l.Contains("\"rounds\":\"3\""));
        }
        Preferences.DeleteKey(LocalAnalytics.ConsentPref);
        File.Delete(FilePath);
    }

    /// <summary>
    /// Without a question assigned, start-up still finishes and LocalAnalytics counts as
    /// initialized. Being initialized is not consent, so the event is dropped and no file appears.
    /// </summary>
    [Fact]
    public void WithNoOneToAskTheOutcomeIsNotDeterminedAndNothingIsRecorded()
    {
        Preferences.DeleteKey(LocalAnalytics.ConsentPref);
        if (File.Exists(FilePath)) File.Delete(FilePath);
        using var host = new HeadlessHost();
        AnalyticsInit init = null!;
        SceneManager.Register("AnalyticsBare", () => init = new SceneObject("Analytics").AddComponent<AnalyticsInit>());
        host.LoadScene("AnalyticsBare");
        host.Step(2);
        Assert.Equal(TrackingStatus.NotDetermined, init.Outcome);
        Assert.True(LocalAnalytics.Shared.IsInitialized);
        LocalAnalytics.Shared.TrackEvent("x");
        Assert.False(File.Exists(FilePath));
    }
}
