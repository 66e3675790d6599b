using Abductory.Bench;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.EndToEnd;

/// <summary>
/// A game killed between two frames at any moment, with or without its preferences, is started again and must win its level. The whole sweep is
/// bench/'s "quitsweep"; these are a few of its points, the known hard ones.
/// </summary>
public sealed class KilledQuitTests
{
    /// <summary>Well above a whole first level (about 13,000 frames with the autopilot), far below a freeze.</summary>
    private const int RecoveryBudget = 24_000;

    public static TheoryData<QuitPoint> Points => new()
    {
        // Kills that leave one file a few frames behind the other.
        new QuitPoint(7, 3250, QuitKind.Kill, DeletePrefs: false, LostFrames: 25, Loss: QuitLoss.PrefsOnly),
        new QuitPoint(7, 5250, QuitKind.Kill, DeletePrefs: true, LostFrames: 9, Loss: QuitLoss.SaveOnly),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_game_quit_at_this_point_wins_its_level_after_the_restart(QuitPoint point)
    {
        var outcome = QuitRun.Run(FlowKit.NewFolder(), point, RecoveryBudget);

        Assert.True(outcome.Rose, outcome.ToString());
        Assert.True(outcome.LevelAtQuit >= 1, outcome.ToString());
    }
}
