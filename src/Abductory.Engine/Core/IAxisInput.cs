using System.Numerics;

namespace Abductory.Engine.Core;

/// <summary>Something that gives two movement axes (X right, Y forward), each −1 to 1.</summary>
public interface IAxisInput
{
    Vector2 Axes { get; }
}
