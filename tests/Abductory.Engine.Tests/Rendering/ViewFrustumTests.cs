using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.Tests.Rendering;

public sealed class ViewFrustumTests
{
    // Looking down +Z from the origin, 60° high, twice as wide as high: at depth 10 the picture spans
    // y ±10·tan30° ≈ ±5.77 and x ±11.55.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 2f, 0.3f, 100f);
    private const float HalfHeightAt10 = 5.7735f;
    private const float HalfWidthAt10 = 11.547f;

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    // A flat unit card whose inner edge just pokes over each edge of the picture shows; a little further out, not.
    [InlineData(HalfWidthAt10 + 0.45f, 0f, 10f, true)]
    [InlineData(HalfWidthAt10 + 0.55f, 0f, 10f, false)]
    [InlineData(-HalfWidthAt10 - 0.45f, 0f, 10f, true)]
    [InlineData(-HalfWidthAt10 - 0.55f, 0f, 10f, false)]
    [InlineData(0f, HalfHeightAt10 + 0.45f, 10f, true)]
    [InlineData(0f, HalfHeightAt10 + 0.55f, 10f, false)]
    [InlineData(0f, -HalfHeightAt10 - 0.45f, 10f, true)]
    [InlineData(0f, -HalfHeightAt10 - 0.55f, 10f, false)]
    // Behind the eye, and either side of the far plane.
    [InlineData(0f, 0f, -1f, false)]
    [InlineData(0f, 0f, 99.995f, true)]
    [InlineData(0f, 0f, 100.02f, false)]
    public void ACardShowsWhenAnyOfItIsInside(float x, float y, float z, bool shows)
    {
        var world = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shows, View.IntersectsBox(world, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.01f)));
    }

    [Fact]
    public void ALongThinBoxReachingInFromOffScreenShowsAndTheSameBoxTurnedAwayDoesNot()
    {
        // A rail centred well right of the picture: 40 long across the view its end reaches in; 10 long along the
        // view it stays out.
        var centre = Matrix4x4.CreateTranslation(HalfWidthAt10 + 15f, 0f, 10f);
        var across = Matrix4x4.CreateScale(40f, 0.2f, 0.2f) * centre;
        var along = Matrix4x4.CreateScale(0.2f, 0.2f, 10f) * centre;
        Assert.True(View.IntersectsBox(across, Vector3.Zero, new Vector3(0.5f)));
        Assert.False(View.IntersectsBox(along, Vector3.Zero, new Vector3(0.5f)));
        // A mesh's box need not sit on its origin: one drawn 16 units to the left of it (80 of its own) is on screen.
        Assert.True(View.IntersectsBox(along, new Vector3(-16f / 0.2f, 0f, 0f), new Vector3(0.5f)));
    }

    [Fact]
    public void SpheresAreCutAtTheSamePlanes()
    {
        Assert.True(View.IntersectsSphere(new Vector3(HalfWidthAt10 + 0.4f, 0f, 10f), 0.5f));
        Assert.False(View.IntersectsSphere(new Vector3(HalfWidthAt10 + 1f, 0f, 10f), 0.5f));
    }

    [Fact]
    public void ATiltedCameraCullsByItsOwnView()
    {
        using var host = HeadlessHost.Start();
        var go = GameObject.Create("Camera");
        go.transform.position = new Vector3(0f, 20f, -20f);
        go.transform.rotation = Rotation.Euler(45f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        var view = ViewFrustum.Of(camera, 16f / 9f);
        // The point it looks at, and the spot on the ground right beneath it (out of sight below the picture).
        Assert.True(view.IntersectsSphere(Vector3.Zero, 0.5f));
        Assert.False(view.IntersectsSphere(new Vector3(0f, 0f, -20f), 0.5f));
        // What the projection puts inside the screen, the frustum keeps.
        var screen = new Vector2(1600f, 900f);
        var corner = camera.ScreenPointToRay(new Vector2(2f, 2f), screen);
        Assert.True(view.IntersectsSphere(corner.Origin + corner.Direction * 30f, 0.01f));
    }
}
