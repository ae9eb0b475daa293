/*
 * Checks that game-service answers arrive through the frame loop and that a failing service cannot
 * break its callers. GameService calls go to GameService.Current; their answers are queued with
 * MainThreadCallbacks.Post and run when the host steps a frame. Current is static, so a test that
 * replaces it must put a LocalGameService back.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Services;

public sealed class GameServiceTests
{
    [Fact]
    public void The_offline_service_is_never_signed_in_and_answers_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        Assert.IsType<LocalGameService>(GameService.Current);
        Assert.False(GameService.IsSignedIn);

        var answers = new List<bool>();
        GameService.ReportScore(7, "board", answers.Add);
        GameService.ReportAchievement("id", 100, answers.Add);
        // Still empty: an answer must not run inside the call that asked for it.
        Assert.Empty(answers);

        host.Step();
        Assert.Equal(new[] { false, false }, answers.ToArray());
        // A further frame adds nothing, so each answer is delivered once and then dropped from the
        // queue.
        host.Step();
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void An_answer_given_while_answers_are_delivered_waits_for_the_frame_after()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        MainThreadCallbacks.Post(() =>
        {
            order.Add("first");
            MainThreadCallbacks.Post(() => order.Add("second"));
        });
        // Placed between two good callbacks: "third" still runs, so an exception ends only its own
        // callback and not the whole delivery.
        MainThreadCallbacks.Post(() => throw new InvalidOperationException("broken answer"));
        MainThreadCallbacks.Post(() => order.Add("third"));

        using var log = new Log.Capture();
        host.Step();
        Assert.Equal(new[] { "first", "third" }, order.ToArray());
        Assert.True(log.Contains("broken answer"));
        // "second" was posted during delivery and runs only now, after "third", so callbacks that
        // post again cannot keep one frame going forever.
        host.Step();
        Assert.Equal(new[] { "first", "third", "second" }, order.ToArray());
    }

    [Fact]
    public void A_service_that_throws_is_logged_and_counts_as_signed_out()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        GameService.Current = new ThrowingService();
        using var log = new Log.Capture();
        try
        {
            Assert.False(GameService.IsSignedIn);
            Assert.Null(Record.Exception(() => GameService.ReportScore(1, "board", null)));
            // The unlock is kept in the local progress even though the service cannot be reached
            // to hear of it.
            AchievementsData.Unlock(AchievementsData.AchievementType.EIGHT_MINERS);
            Assert.True(AchievementsData.IsUnlocked("EIGHT_MINERS"));
            Assert.True(log.Contains("not reachable"));
        }
        finally { GameService.Current = new LocalGameService(); }
    }

    private sealed class ThrowingService : IGameService
    {
        /// <summary>
        /// The sign-in check throws as well, so asking the state is covered and not only the
        /// reports.
        /// </summary>
        public bool IsSignedIn => throw new IOException("not reachable");
        public void ReportAchievement(string achievementId, double percent, Action<bool>? answer) => throw new IOException("not reachable");
        public void ReportScore(long score, string leaderboardId, Action<bool>? answer) => throw new IOException("not reachable");
        public void LoadAchievements(Action<IReadOnlyList<GameServiceAchievement>> answer) => throw new IOException("not reachable");
    }
}
