using Abductory.Bench;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.EndToEnd;

/// <summary>
/// A game quit in order at any moment, with or without its preferences, is started again and must win its level. The whole sweep is
/// bench/'s "quitsweep"; these are a few of its points, the known hard ones.
/// </summary>
public sealed class OrderlyQuitTests
{
    /// <summary>Well above a whole first level (about 13,000 frames with the autopilot), far below a freeze.</summary>
    private const int RecoveryBudget = 24_000;

    public static TheoryData<QuitPoint> Points => new()
    {
        // An orderly quit while the first monster walks: it is not saved and its death scene never comes.
        new QuitPoint(7, 4000, QuitKind.Orderly, DeletePrefs: false),
        new QuitPoint(7, 4600, QuitKind.Orderly, DeletePrefs: true),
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
