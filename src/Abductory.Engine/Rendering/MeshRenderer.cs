using Abductory.Engine.Core;

namespace Abductory.Engine.Rendering;

/// <summary>Draws a shape with a material at its object's transform. Active renderers are listed for the host.</summary>
public sealed class MeshRenderer : Component
{
    internal sealed class State
    {
        public readonly List<MeshRenderer> active = new(1024);
        public readonly List<MeshRenderer> builtWhileCovered = new(1024);
    }

    private static List<MeshRenderer> Active => EngineWorld.Current.renderers.active;
    private static List<MeshRenderer> BuiltList => EngineWorld.Current.renderers.builtWhileCovered;
    private int activeIndex = -1;
    private bool ownsMaterial;

    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Mesh? mesh;
    public Material sharedMaterial = DefaultMaterial;
    /// <summary>A soft round shadow is drawn on the ground below (characters and movable items).</summary>
    public bool blobShadow;
    public float blobShadowRadius = 0.5f;
    /// <summary>
    /// Drawn in a late pass over the scene and its world labels, with no depth test: a marker that must never
    /// hide behind what stands in front of it.
    /// </summary>
    public bool drawOnTop;

    public MeshRenderer()
    {
        NoteIfCovered();
    }

    public static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));

    /// <summary>Every renderer whose object is active, for the host to draw.</summary>
    public static IReadOnlyList<MeshRenderer> ActiveRenderers => Active;

    /// <summary>
    /// Renderers made while a staged scene is being built, in creation order, so the host can prepare their meshes
    /// behind the cover instead of in the first frame that shows them. Emptied when the built scene wakes.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> BuiltWhileCovered => BuiltList;

    private void NoteIfCovered()
    {
        if (SceneManager.IsBuilding)
        {
            BuiltList.Add(this);
        }
    }

    /// <summary>This renderer's own material; the first access copies the shared one.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial.Clone();
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    protected internal override void OnEnable()
    {
        // The scene is awake: the host has read what was built behind the cover.
        if (BuiltList.Count > 0 && !SceneManager.IsBuilding)
        {
            BuiltList.Clear();
        }
        activeIndex = Active.Count;
        Active.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (activeIndex < 0)
        {
            return;
        }
        var last = Active.Count - 1;
        var moved = Active[last];
        Active[activeIndex] = moved;
        moved.activeIndex = activeIndex;
        Active.RemoveAt(last);
        activeIndex = -1;
    }

    protected internal override void OnInstantiated(Component source)
    {
        activeIndex = -1;
        NoteIfCovered();
        if (ownsMaterial)
        {
            sharedMaterial = sharedMaterial.Clone();
        }
    }

    internal static void ResetRegistry()
    {
        foreach (var renderer in Active)
        {
            renderer.activeIndex = -1;
        }
        Active.Clear();
        BuiltList.Clear();
    }
}
