namespace Abductory.Game.Production;

/// <summary>Values of <see cref="CarriedItem.id"/>: what a carried item is.</summary>
public static class ItemKind
{
    public const int CapturedHuman = 0;
    public const int BaggedHuman = 1;
    public const int BodyPart = 2;
    public const int Head = 3;
    public const int MetalPart = 4;
}
