using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>
/// One panel that covers the game and waits for an answer (the shop, a booster offer, the station's advert
/// panel, the win panel). One is open at a time: opening one puts away whichever was open, and the newest
/// draws on top, over the HUD. A panel opened from a pad is put away when the carrier steps off that pad.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>An open panel's canvas draws at least this high: over the HUD and every resting panel.</summary>
    public const int OpenSortingOrder = 10;

    // Kept by the world, so a world reset forgets every panel it held.
    private static List<ModalPanel> OpenPanels => Runtime.System<Registry>().open;

    /// <summary>The canvas raised while the panel is open (the panel's own, or the one it shares).</summary>
    public required Canvas canvas;

    /// <summary>Puts the panel away without an answer; none for a panel that is never put away (the win panel).</summary>
    public Action? dismiss;

    private int restingOrder;
    private bool restingKnown;
    private Component? openedByPad;

    public bool isOpen { get; private set; }

    /// <summary>Any panel is open, so nothing else (a pop-up, an advert) should come over the game now.</summary>
    public static bool AnyOpen
    {
        get
        {
            Prune();
            return OpenPanels.Count > 0;
        }
    }

    /// <summary>The newest open panel, drawn on top.</summary>
    public static ModalPanel? Top
    {
        get
        {
            Prune();
            return OpenPanels.Count > 0 ? OpenPanels[^1] : null;
        }
    }

    public static int OpenCount
    {
        get
        {
            Prune();
            return OpenPanels.Count;
        }
    }

    /// <summary>The panel is showing; <paramref name="pad"/> is the pad that opened it, if one did.</summary>
    public void Opened(Component? pad = null)
    {
        Prune();
        for (var i = OpenPanels.Count - 1; i >= 0; i--)
        {
            var other = OpenPanels[i];
            if (other != this && other.dismiss is { } putAway)
            {
                putAway();
                // An owner that did not say it closed is closed all the same.
                other.Closed();
            }
        }
        OpenPanels.Remove(this);
        var order = OpenSortingOrder;
        for (var i = 0; i < OpenPanels.Count; i++)
        {
            if (OpenPanels[i].canvas is { } under && under != canvas)
            {
                order = Math.Max(order, under.sortingOrder + 1);
            }
        }
        OpenPanels.Add(this);
        isOpen = true;
        openedByPad = pad;
        if (!restingKnown)
        {
            restingOrder = canvas.sortingOrder;
            restingKnown = true;
        }
        canvas.sortingOrder = order;
    }

    /// <summary>The panel has gone (answered, closed, or put away).</summary>
    public void Closed()
    {
        if (!isOpen)
        {
            return;
        }
        isOpen = false;
        openedByPad = null;
        OpenPanels.Remove(this);
        if (restingKnown && !SharesOpenCanvas())
        {
            canvas.sortingOrder = restingOrder;
        }
    }

    /// <summary>The carrier stepped off <paramref name="pad"/>: the panel it opened goes away.</summary>
    public void LeftPad(Component pad)
    {
        if (isOpen && openedByPad is not null && ReferenceEquals(openedByPad, pad) && dismiss is { } putAway)
        {
            putAway();
            Closed();
        }
    }

    protected override void OnDisable() => Closed();

    protected override void OnDestroy() => Closed();

    private bool SharesOpenCanvas()
    {
        for (var i = 0; i < OpenPanels.Count; i++)
        {
            if (OpenPanels[i].canvas == canvas)
            {
                return true;
            }
        }
        return false;
    }

    // Panels of a scene that is gone are no longer open.
    private static void Prune()
    {
        var open = OpenPanels;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (!Exists(open[i]))
            {
                open.RemoveAt(i);
            }
        }
    }

    private sealed class Registry : FrameSystem
    {
        public readonly List<ModalPanel> open = new(4);

        public override FramePhase Phase => FramePhase.Agents;

        public override void Tick(float deltaTime)
        {
        }

        public override void OnSceneUnloading() => open.Clear();
    }
}
