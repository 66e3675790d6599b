namespace Abductory.Game;

/// <summary>
/// The progress ring every delivery and transfer zone fills while the carrier stands in it: shared so the
/// zones fill and show it the same way.
/// </summary>
public static class ZoneProgress
{
    /// <summary>Runs the zone's timer one frame on and shows how far it is toward <paramref name="maxtime"/>.</summary>
    public static void Advance(ref float dropTimer, float maxtime, Image? fill, GameObject? ring)
    {
        dropTimer += Time.deltaTime;
        if (fill is not null)
        {
            fill.fillAmount = maxtime > 0f ? dropTimer / maxtime : 1f;
        }
        if (ring is not null && !ring.activeSelf)
        {
            ring.SetActive(true);
        }
    }
}
