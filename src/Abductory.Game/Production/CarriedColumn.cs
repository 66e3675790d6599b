using Abductory.Engine.Core;
using Abductory.Engine.Tweening;

namespace Abductory.Game.Production;

/// <summary>
/// How anyone who carries things stacks them: caught humans on one anchor, conveyor items on another, each lying
/// the way its kind lies and risen by the items already below it. The carrier and the workers stack alike.
/// </summary>
public static class CarriedColumn
{
    public const float StackSeconds = 0.3f;

    private static readonly Quaternion HumanRotation = Rotation.Euler(-90f, 0f, 90f);
    private static readonly Quaternion BagRotation = Rotation.Euler(-90f, 90f, 0f);
    private static readonly Quaternion BodyPartRotation = Rotation.Euler(-90f, 0f, 0f);

    /// <summary>How an item of that kind lies on a column: bags and metal on their side, body parts upright, heads as they are.</summary>
    public static Quaternion RotationOf(int kind) => kind switch
    {
        ItemKind.BaggedHuman or ItemKind.MetalPart => BagRotation,
        ItemKind.BodyPart => BodyPartRotation,
        _ => Quaternion.Identity,
    };

    /// <summary>A caught human, dressed as it was, grows onto the top of the human column.</summary>
    public static GameObject AddCaughtHuman(GameObject template, Transform anchor, int clothes, ref float height,
        List<GameObject> column)
    {
        var copy = ItemPool.Get(template, anchor.position, Quaternion.Identity);
        var item = copy.GetComponent<CarriedItem>();
        item?.SetClothes(clothes);
        var t = copy.transform;
        t.DOScale(Vector3.One, StackSeconds);
        t.SetParent(anchor, true);
        t.localRotation = HumanRotation;
        t.position += new Vector3(0f, height, 0f);
        height += item?.upPoint ?? 0f;
        column.Add(copy);
        return copy;
    }

    /// <summary>An item handed over by a conveyor glides onto the top of the item column.</summary>
    public static void Stack(GameObject go, int kind, Transform anchor, ref float height, List<GameObject> column)
    {
        var t = go.transform;
        t.SetParent(anchor, true);
        t.localRotation = RotationOf(kind);
        t.DOLocalMove(new Vector3(0f, height, 0f), StackSeconds);
        height += go.GetComponent<CarriedItem>()?.upPoint ?? 0f;
        column.Add(go);
    }
}
