namespace Abductory.Game.Flow;

/// <summary>
/// Rows whose values reach their owner together, in one call (a conveyor rebuilds both of its stacks at once).
/// A lone row is a group of one that hands its value over by itself.
/// </summary>
public sealed class SaveGroup
{
    public readonly SaveRow[] Rows;

    private readonly Action<SaveFile, double[]>? handOver;

    private SaveGroup(SaveRow[] rows, Action<SaveFile, double[]>? handOver)
    {
        Rows = rows;
        this.handOver = handOver;
    }

    public static SaveGroup Of(SaveRow row) => new(new[] { row }, null);

    /// <summary>The rows' corrected values arrive in the rows' order.</summary>
    public static SaveGroup Together(Action<SaveFile, double[]> handOver, params SaveRow[] rows) => new(rows, handOver);

    internal void HandOver(SaveFile reader, double[] values)
    {
        if (handOver is not null)
        {
            handOver(reader, values);
            return;
        }
        Rows[0].HandOver(reader, values[0]);
    }
}
