/*
 * Draws a small flat picture of an item kind out of UI shapes and gives the matching one-word
 * label. Create makes an empty square under the parent and fills it through Shape, which scales
 * coordinates written for a 100-unit square to the size asked for. Create and Word both branch on
 * the ItemKind constants and fall back to metal, so a new kind needs a case in each.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Production;

namespace Abductory.Game.Scenes;

/// <summary>
/// Flat pictures of the five item kinds, drawn from the UI's shapes in the colours of the 3D items, so a count
/// or a sign can say which item it means without words.
/// </summary>
public static class ItemIcons
{
    private static readonly Color Skin = Color.FromHex("#F2C6A0");
    private static readonly Color Trousers = Color.FromHex("#34405C");
    private static readonly Color Beam = Color.FromHex("#9DFF8A");
    private static readonly Color Cloth = Color.FromHex("#B07A3E");
    private static readonly Color Tie = Color.FromHex("#D6403A");
    private static readonly Color Flesh = Color.FromHex("#F08A7E");
    private static readonly Color Bone = Color.FromHex("#FFF6E6");
    private static readonly Color Pink = Color.FromHex("#FF8FB8");
    private static readonly Color Fold = Color.FromHex("#E0668F");
    private static readonly Color Steel = Color.FromHex("#9AA3AD");
    private static readonly Color SteelDark = Color.FromHex("#5E6670");

    /// <summary>The item's picture in a square of <paramref name="size"/> pixels centred at (x, y) of the parent.</summary>
    public static RectTransform Create(Component parent, int kind, float size, float x = 0f, float y = 0f)
    {
        // Children are offset from this square's centre, so moving or hiding the returned
        // transform takes the whole picture along.
        var root = UIFactory.CreateObject(parent, "Icon" + kind, UIPlace.Centered(size, size, x, y));
        // At size 50, u is 0.5: the 96-unit ring below becomes 48 pixels wide with a 3-pixel line.
        var u = size / 100f;
        // In each case the large shape is made first and its details after it, so the details lie
        // on top. Negative y is higher: the head at -24 sits above the body at 20.
        switch (kind)
        {
            case ItemKind.CapturedHuman:
                Shape(root, ImageShape.Ring, Beam, 0f, 0f, 96f, 96f, u).thickness = 6f * u;
                Shape(root, ImageShape.RoundedRect, Trousers, 0f, 20f, 44f, 50f, u, 14f);
                Shape(root, ImageShape.Circle, Skin, 0f, -24f, 36f, 36f, u);
                break;
            case ItemKind.BaggedHuman:
                Shape(root, ImageShape.RoundedRect, Cloth, 0f, 10f, 64f, 66f, u, 24f);
                Shape(root, ImageShape.Circle, Cloth, 0f, -30f, 26f, 20f, u);
                Shape(root, ImageShape.RoundedRect, Tie, 0f, -20f, 34f, 10f, u, 4f);
                break;
            case ItemKind.BodyPart:
                Shape(root, ImageShape.RoundedRect, Flesh, -6f, 0f, 62f, 34f, u, 16f);
                Shape(root, ImageShape.Circle, Bone, 30f, -9f, 22f, 22f, u);
                Shape(root, ImageShape.Circle, Bone, 30f, 9f, 22f, 22f, u);
                break;
            case ItemKind.Head:
                Shape(root, ImageShape.Circle, Pink, 0f, 0f, 76f, 66f, u);
                Shape(root, ImageShape.RoundedRect, Fold, 0f, 0f, 6f, 54f, u, 3f);
                Shape(root, ImageShape.Circle, Fold, -18f, -12f, 14f, 14f, u);
                Shape(root, ImageShape.Circle, Fold, 18f, 10f, 14f, 14f, u);
                break;
            // An unknown kind also lands here and shows the metal plate instead of an empty
            // square.
            default:
                Shape(root, ImageShape.RoundedRect, Steel, 0f, 0f, 72f, 54f, u, 8f);
                Shape(root, ImageShape.Circle, SteelDark, 0f, 0f, 22f, 22f, u);
                Shape(root, ImageShape.Circle, SteelDark, -26f, -17f, 8f, 8f, u);
                Shape(root, ImageShape.Circle, SteelDark, 26f, 17f, 8f, 8f, u);
                break;
        }
        return root;
    }

    /// <summary>A short word for the item, for signs where it fits.</summary>
    public static string Word(int kind) => kind switch
    {
        ItemKind.CapturedHuman => "HUMANS",
        ItemKind.BaggedHuman => "BAGS",
        ItemKind.BodyPart => "BODIES",
        ItemKind.Head => "BRAINS",
        _ => "METAL",
    };

    /// <summary>
    /// Position, size and corner radius all go through u, so the proportions hold at any size. The
    /// image is returned for settings that only some shapes need, such as the ring's thickness,
    /// which the caller scales itself.
    /// </summary>
    private static Image Shape(RectTransform root, ImageShape shape, Color color, float x, float y, float w, float h, float u,
        float corner = 0f)
    {
        var image = UIFactory.CreateImage(root, shape.ToString(), UIPlace.Centered(w * u, h * u, x * u, y * u), color, shape);
        image.cornerRadius = corner * u;
        // Lets pointer hits pass through to whatever lies under the picture.
        image.raycastTarget = false;
        return image;
    }
}
