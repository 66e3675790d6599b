using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;

namespace Abductory.Game.Tests.Battle;

/// <summary>One defender of a real level left switched on, and ways to see its shots.</summary>
internal static class DefenderKit
{
    /// <summary>Level 1 with every defender but the named one switched off; the carrier waits far from the base.</summary>
    public static GameObject Keep(HeadlessHost host, string name)
    {
        PlayerPrefs.SetInt("FirstMonster", 2);
        BattleKit.Start(host);
        var root = Runtime.Find("Defenders")!;
        GameObject? kept = null;
        for (var i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (child.name == name)
            {
                kept = child;
            }
            else
            {
                child.SetActive(false);
            }
        }
        return kept ?? throw new InvalidOperationException("No defender called " + name);
    }

    /// <summary>Puts the carrier in front of the defender, this far away along the field.</summary>
    public static void PlaceCarrier(GameObject defender, float distance)
    {
        var carrier = BattleKit.Manager.carrier!;
        var at = defender.transform.position;
        carrier.transform.position = new Vector3(at.X + distance, 0f, at.Z);
    }

    /// <summary>A freshly built monster held still at a point (its walk would take it away).</summary>
    public static MonsterController MonsterAt(Vector3 at)
    {
        var monster = BattleKit.CompleteMonster();
        if (monster.ai is { } agent)
        {
            agent.enabled = false;
        }
        monster.transform.position = at;
        return monster;
    }

    /// <summary>Whether a bullet sits at the muzzle right after a frame: the defender fired in that frame.</summary>
    public static bool FiredThisFrame(Transform muzzle)
    {
        var all = Runtime.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.activeInHierarchy && go.GetComponent<DefenderBullet>() is not null
                && Vector3.Distance(go.transform.position, muzzle.position) < 0.3f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Frames, counted from the start of the run, on which the defender fired.</summary>
    public static List<int> ShotFrames(HeadlessHost host, Transform muzzle, int frames, float frameTime = HeadlessHost.FrameDelta)
    {
        var shots = new List<int>();
        var wasAtMuzzle = false;
        for (var f = 1; f <= frames; f++)
        {
            host.Step(1, frameTime);
            // A frame without a physics step leaves the new bullet at the muzzle one frame longer.
            var atMuzzle = FiredThisFrame(muzzle);
            if (atMuzzle && !wasAtMuzzle)
            {
                shots.Add(f);
            }
            wasAtMuzzle = atMuzzle;
        }
        return shots;
    }
}
