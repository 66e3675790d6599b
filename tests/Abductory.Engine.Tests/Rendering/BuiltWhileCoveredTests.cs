/*
 * Checks the list of mesh renderers created while a staged scene is still being built. Start
 * registers a plain scene and a staged one and loads the plain one; the test then loads the staged
 * scene and steps the host through it. Field builds that scene in parts, and each yield hands
 * control back so the list can be examined between steps.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.Tests.Rendering;

/// <summary>What the host reads to prepare a level's meshes behind its cover.</summary>
public sealed class BuiltWhileCoveredTests
{
    private static IEnumerable<object?> Field()
    {
        var root = GameObject.Create("Field");
        var fence = GameObject.Create("Fence", root.transform);
        fence.AddComponent<MeshRenderer>();
        GameObject.Create("Post", fence.transform).AddComponent<MeshRenderer>();
        var hidden = GameObject.Create("Later", root.transform);
        hidden.AddComponent<MeshRenderer>();
        // Switched off before the scene wakes: it must still be listed as built, yet be missing
        // from the active renderers afterwards.
        hidden.SetActive(false);
        yield return null;
        // Made with Create, so this source object is an ordinary part of the scene and is listed
        // beside its copy.
        var template = GameObject.Create("Walker");
        template.AddComponent<MeshRenderer>();
        GameObject.Instantiate(template).name = "Copy";
        yield return null;
    }

    private static HeadlessHost Start()
    {
        var host = HeadlessHost.Start();
        SceneManager.Register(0, "before", static () => GameObject.Create("Plain").AddComponent<MeshRenderer>());
        SceneManager.RegisterStaged(1, "field", Field);
        SceneManager.LoadSceneImmediate(0);
        return host;
    }

    /// <summary>
    /// Keeps the list's order, so the comparisons also check that renderers appear in the order
    /// they were created.
    /// </summary>
    private static List<string> Names(IReadOnlyList<MeshRenderer> renderers)
    {
        var names = new List<string>();
        foreach (var r in renderers)
        {
            names.Add(r.gameObject.name);
        }
        return names;
    }

    [Fact]
    public void RenderersBuiltBehindTheCoverAreListedUntilTheSceneWakes()
    {
        using var host = Start();
        Assert.Empty(MeshRenderer.BuiltWhileCovered);

        SceneManager.LoadScene(1);
        host.Step();
        Assert.True(SceneManager.IsBuilding);
        Assert.Empty(MeshRenderer.ActiveRenderers);
        Assert.Equal(new[] { "Fence", "Post", "Later" }, Names(MeshRenderer.BuiltWhileCovered));

        host.Step();
        Assert.Equal(new[] { "Fence", "Post", "Later", "Walker", "Copy" }, Names(MeshRenderer.BuiltWhileCovered));

        // Steps until the build reports its end, so the test does not depend on how many steps
        // that takes.
        while (SceneManager.IsBuilding)
        {
            host.Step();
        }
        Assert.Empty(MeshRenderer.BuiltWhileCovered);
        // Fence, Post, Walker and Copy are active; Later is switched off, and Plain went with the
        // previous scene.
        Assert.Equal(4, MeshRenderer.ActiveRenderers.Count);

        // Made in play, a renderer is drawn when it shows and is not listed.
        GameObject.Create("Late").AddComponent<MeshRenderer>();
        Assert.Empty(MeshRenderer.BuiltWhileCovered);
    }
}
