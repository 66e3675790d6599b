using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Autoplay;

// The autopilot's choice of where to go next: what the builder lacks against what is on its way, the loads to
// finish, the metal trips, the trash and the field's humans.
public sealed partial class Autopilot
{
    private const float HumanReach = 30f;
    // However the level goes, the first monster is not held back longer than this.
    private const float HoldLimitSeconds = 120f;
    // Holding back the next monster for its metal never lasts longer than this in one level.
    private const float PartHoldLimitSeconds = 90f;
    // Where the carrier waits with held parts: between the builder's zones, clear of them and of the outputs.
    private static readonly Vector3 HoldSpot = new(35f, 0f, 10f);

    private MonsterBuilderTrigger? bodyZone, headZone, metalZone, trashZone;
    private bool metalTrip;
    private float partHoldSeconds;

    // What the builder asks for, now and at the step after, against what is already on its way.
    private struct Needs
    {
        public int bodies, heads, nextBodies, nextHeads;
        public int carriedBodies, carriedHeads;
        public int bodyShort, headShort;
        public int bagsOnHand, bagsInLine;
        public bool headLine;
    }

    private bool Decide(GameManager manager, PlayerController carrier, out Vector3 goal)
    {
        var builder = manager.monsterBuilder;
        var at = carrier.transform.position;
        var free = carrier.Capacity - carrier.pickedUp;
        var needs = Measure(manager, builder, carrier);
        var metalCarried = CarriedMetal(carrier);
        var metalShort = builder is null ? 0 : builder.needMetalPartCount - builder.metalPartCount - metalCarried;
        // While the next monster waits for its metal, the parts that would finish it stay on hand and room is kept
        // for the metal.
        var holdParts = builder is not null && partHoldSeconds < PartHoldLimitSeconds && HoldForMetal(manager, builder, metalShort, at);
        if (holdParts)
        {
            partHoldSeconds += Time.deltaTime;
            free -= Math.Max(0, metalShort);
        }

        // Empty-handed with something worth buying: off to the shop, though not while level 1's third monster waits
        // for its metal (the beam a visit buys also fills the carrier with humans on the metal trip).
        var thirdWaits = holdParts && manager.CurrentLevel == 1 && builder!.monsterCount == 2;
        if (carrier.pickedUp == 0 && !thirdWaits && shopper.WantsToShop(manager))
        {
            goal = shopper.PadGoal(at, manager.upgradeZone);
            return true;
        }

        // Take what the builder still lacks; once one kind is covered, the other may run on into the next step.
        var hold = sceneTime < HoldLimitSeconds && HoldForTheView(needs);
        var wantHeads = hold ? 0 : needs.heads - needs.carriedHeads + (needs.carriedBodies >= needs.bodies ? needs.nextHeads : 0);
        var wantBodies = hold ? 0 : needs.bodies - needs.carriedBodies + (needs.carriedHeads >= needs.heads ? needs.nextBodies : 0);
        if (holdParts)
        {
            // The part that would finish the monster is left on its conveyor, so the carrier keeps its room.
            var allowance = Math.Max(0, needs.bodies + needs.heads - 1 - needs.carriedBodies - needs.carriedHeads);
            wantHeads = Math.Min(wantHeads, allowance);
            wantBodies = Math.Min(wantBodies, allowance);
        }
        // Bags for the lines that run short; bags for heads wait at the first conveyor until the head line opens.
        var wantBags = Math.Max(0, needs.bodyShort) + (needs.headLine ? Math.Max(0, needs.headShort) : 0) - needs.bagsOnHand;

        // A load or an unloading is finished before walking on: half a load wastes the trip.
        if (free > 0 && builder is not null)
        {
            if (Near(at, LevelLayout.Conveyor3Output) && Collect(manager.Conveyor3, LevelLayout.Conveyor3Output, wantHeads, out goal)
                || Near(at, LevelLayout.Conveyor2Output) && Collect(manager.Conveyor2, LevelLayout.Conveyor2Output, wantBodies, out goal)
                || Near(at, LevelLayout.Conveyor1Output) && Collect(manager.Conveyor1, LevelLayout.Conveyor1Output, wantBags, out goal))
            {
                return true;
            }
        }
        // With its metal in, a monster the carrier can finish in one load is finished before anything else.
        if (builder is not null && builder.needMetalPartCount > 0 && builder.metalPartCount >= builder.needMetalPartCount
            && Math.Max(0, needs.bodies - needs.carriedBodies) + Math.Max(0, needs.heads - needs.carriedHeads) is > 0 and var missing
            && missing <= free
            && (needs.heads > needs.carriedHeads && Collect(manager.Conveyor3, LevelLayout.Conveyor3Output, wantHeads, out goal)
                || needs.bodies > needs.carriedBodies && Collect(manager.Conveyor2, LevelLayout.Conveyor2Output, wantBodies, out goal)))
        {
            return true;
        }
        if (carrier.carriedHuman.Count > 0 && IsOn(manager.Conveyor1) && Near(at, LevelLayout.Conveyor1Input))
        {
            goal = LevelLayout.Conveyor1Input;
            return true;
        }
        if (carrier.carriedInBag.Count > 0 && BagInput(manager, needs, at, out goal))
        {
            return true;
        }

        // Metal lying in the field arms the next monster. A trip starts with room for what is missing (the beam
        // fills the carrier with humans on the way) and goes on while there is room; metal on hand is delivered and
        // humans put on the belt first.
        var room = carrier.Capacity - carrier.pickedUp;
        metalTrip = metalShort > 0 && room > 0 && (metalTrip
            || metalCarried == 0 && carrier.carriedHuman.Count == 0 && room >= Math.Min(metalShort, carrier.Capacity));
        if (metalTrip && NearestLooseMetal(manager, at, out goal))
        {
            return true;
        }
        metalTrip = false;

        if (builder is not null && carrier.carriedPart.Count > 0)
        {
            if (DeliverTo(carrier, builder, ItemKind.MetalPart, metalZone, out goal)
                || (!holdParts || needs.carriedHeads < needs.heads || needs.bodies > 0)
                && DeliverTo(carrier, builder, ItemKind.Head, headZone, out goal)
                || (!holdParts || needs.carriedBodies < needs.bodies || needs.heads > 0)
                && DeliverTo(carrier, builder, ItemKind.BodyPart, bodyZone, out goal))
            {
                return true;
            }
            // Parts the next monster wants ride along; the rest, or parts alone filling the carrier, go to the trash.
            var useless = (needs.carriedBodies > 0 && needs.nextBodies == 0) || (needs.carriedHeads > 0 && needs.nextHeads == 0)
                || carrier.carriedPart.Count > needs.carriedBodies + needs.carriedHeads;
            var blocking = free <= 0 && carrier.carriedPart.Count >= carrier.pickedUp;
            if (trashZone is not null && (useless || blocking && !holdParts))
            {
                goal = trashZone.transform.position;
                return true;
            }
            if (holdParts && free <= 0 && carrier.carriedHuman.Count == 0 && carrier.carriedInBag.Count == 0)
            {
                goal = HoldSpot;
                return true;
            }
        }

        if (carrier.carriedInBag.Count > 0)
        {
            goal = BagGoal(needs);
            return true;
        }
        if (carrier.carriedHuman.Count > 0)
        {
            if (free > 0 && NearestHuman(manager, at, HumanReach, out goal))
            {
                return true;
            }
            goal = LevelLayout.Conveyor1Input;
            return true;
        }

        if (free > 0 && (Pickup(manager, needs, wantHeads, wantBodies, wantBags, out goal) || NearestHuman(manager, at, float.MaxValue, out goal)))
        {
            return true;
        }
        goal = LevelLayout.Conveyor1Output;
        return true;
    }

    private static bool Pickup(GameManager manager, in Needs needs, int wantHeads, int wantBodies, int wantBags, out Vector3 goal) =>
        needs.heads > needs.carriedHeads && Collect(manager.Conveyor3, LevelLayout.Conveyor3Output, wantHeads, out goal)
        || needs.bodies > needs.carriedBodies && Collect(manager.Conveyor2, LevelLayout.Conveyor2Output, wantBodies, out goal)
        || Collect(manager.Conveyor1, LevelLayout.Conveyor1Output, wantBags, out goal);

    private static Needs Measure(GameManager manager, MonsterBuilder? builder, PlayerController carrier)
    {
        var n = new Needs { headLine = IsOn(manager.Conveyor3) };
        var parts = carrier.carriedPart;
        for (var i = 0; i < parts.Count; i++)
        {
            var kind = parts[i] is { } part && GameObject.Exists(part) ? part.GetComponent<CarriedItem>()?.id ?? -1 : -1;
            if (kind == ItemKind.BodyPart)
            {
                n.carriedBodies++;
            }
            else if (kind == ItemKind.Head)
            {
                n.carriedHeads++;
            }
        }
        if (builder is not null && builder.costID >= 0 && builder.costID < builder.needBodyCount.Count)
        {
            var step = builder.costID;
            var next = step + 1 >= builder.needBodyCount.Count ? Math.Min(1, builder.needBodyCount.Count - 1) : step + 1;
            n.bodies = Math.Max(0, builder.needBodyCount[step] - builder.bodyPartCount);
            n.heads = Math.Max(0, At(builder.needHeadsCount, step) - builder.headPartsCount);
            n.nextBodies = builder.needBodyCount[next];
            n.nextHeads = At(builder.needHeadsCount, next);
        }
        n.bodyShort = n.bodies + n.nextBodies - n.carriedBodies - InLine(manager.Conveyor2);
        n.headShort = n.heads + n.nextHeads - n.carriedHeads - InLine(manager.Conveyor3);
        n.bagsOnHand = carrier.carriedInBag.Count;
        n.bagsInLine = InLine(manager.Conveyor1) + carrier.carriedHuman.Count;
        return n;
    }

    private static int At(List<int> list, int index) => index >= 0 && index < list.Count ? list[index] : 0;

    // Items waiting on a conveyor's input, riding its belt and piled on its output.
    private static int InLine(Conveyor? conveyor)
    {
        if (!IsOn(conveyor))
        {
            return 0;
        }
        var riding = 0;
        var belt = conveyor!.pointConveyorMove;
        if (belt is not null)
        {
            for (var i = 0; i < belt.childCount; i++)
            {
                if (belt.GetChild(i).gameObject.activeSelf)
                {
                    riding++;
                }
            }
        }
        return conveyor.getStack.Count + riding + conveyor.setStack.Count;
    }

    // The first finished monster takes the view for its whole life, and the carrier stands still meanwhile: a good
    // player first fills the conveyors with enough for this monster and the next, so they work through the wait.
    private static bool HoldForTheView(in Needs needs) =>
        PlayerPrefs.GetInt(PrefKeys.FirstMonster) == FirstMonsterStage.NotBuilt
        && (needs.bodyShort > 0 || needs.bagsOnHand + needs.bagsInLine < needs.heads + needs.nextHeads);

    // Bags feed the head line while this monster still waits for heads or the body line has enough coming.
    private static Vector3 BagGoal(in Needs needs) =>
        needs.headLine && needs.headShort > 0 && (needs.bodyShort <= 0 || needs.heads > 0)
            ? LevelLayout.Conveyor3Input
            : LevelLayout.Conveyor2Input;

    private static bool BagInput(GameManager manager, in Needs needs, Vector3 at, out Vector3 goal)
    {
        goal = BagGoal(needs);
        return Near(at, goal) && (goal == LevelLayout.Conveyor3Input ? IsOn(manager.Conveyor3) : IsOn(manager.Conveyor2));
    }

    // Walk to (or wait at) an output while fewer than wanted are on hand and it holds, or is making, more.
    private static bool Collect(Conveyor? conveyor, Vector3 output, int wanted, out Vector3 goal)
    {
        goal = output;
        return wanted > 0 && InLine(conveyor) > 0;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector2.DistanceSquared(Flat(a), Flat(b)) < 6.25f;

    private static bool DeliverTo(PlayerController carrier, MonsterBuilder builder, int kind, MonsterBuilderTrigger? zone,
        out Vector3 goal)
    {
        goal = default;
        if (zone is null || !zone.gameObject.activeInHierarchy || !carrier.CanDropPart(kind) || !builder.CheckNeedPart(kind))
        {
            return false;
        }
        goal = zone.transform.position;
        return true;
    }

    // On level 1 no metal is thrown before the second monster strikes, and the metal area opens only if it dies
    // before a third is built: while it lives, the third waits. Later, a monster short of metal waits while metal lies
    // in the field.
    private static bool HoldForMetal(GameManager manager, MonsterBuilder builder, int metalShort, Vector3 at)
    {
        if (metalShort <= 0)
        {
            return false;
        }
        var source = manager.metalParts;
        var areaOpen = source is not null && Exists(source) && source.MetalPartContainer is { } container && container.activeSelf;
        if (!areaOpen)
        {
            return manager.CurrentLevel == 1 && builder.monsterCount == 2 && builder.Monster is { } second && GameObject.Exists(second);
        }
        return NearestLooseMetal(manager, at, out _);
    }

    private static int CarriedMetal(PlayerController carrier)
    {
        var carried = 0;
        var parts = carrier.carriedPart;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is { } part && GameObject.Exists(part) && part.GetComponent<CarriedItem>()?.id == ItemKind.MetalPart)
            {
                carried++;
            }
        }
        return carried;
    }

    private static bool NearestLooseMetal(GameManager manager, Vector3 from, out Vector3 at)
    {
        at = default;
        var source = manager.metalParts;
        if (source is null || !Exists(source))
        {
            return false;
        }
        var best = float.MaxValue;
        var found = false;
        var parts = source.Loose;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!ItemPool.Exists(part) || part.GetComponent<BoxCollider>() is not { enabled: true })
            {
                continue;
            }
            var p = part.transform.position;
            var d = Vector2.DistanceSquared(Flat(p), Flat(from));
            if (d < best)
            {
                best = d;
                at = p;
                found = true;
            }
        }
        return found;
    }

    private static bool IsOn(Conveyor? conveyor) => conveyor is not null && Exists(conveyor) && conveyor.gameObject.activeInHierarchy;

    private static bool NearestHuman(GameManager manager, Vector3 from, float reach, out Vector3 at)
    {
        at = default;
        var spawner = manager.humanSpawner;
        if (spawner is null)
        {
            return false;
        }
        var best = reach * reach;
        var found = false;
        var humans = spawner.spawnedHumans;
        for (var i = 0; i < humans.Count; i++)
        {
            var go = humans[i];
            if (!GameObject.Exists(go) || !go.activeInHierarchy)
            {
                continue;
            }
            var rig = go.GetComponent<HumanRig>();
            if (rig is null || rig.isCarried)
            {
                continue;
            }
            var p = go.transform.position;
            var d = Vector2.DistanceSquared(Flat(p), Flat(from));
            if (d < best)
            {
                best = d;
                at = p;
                found = true;
            }
        }
        return found;
    }

    private void FindZones()
    {
        if (bodyZone is not null && Exists(bodyZone))
        {
            return;
        }
        // Once per scene: the builder's zones are scene objects that never move.
        var all = Runtime.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var zone = all[i].GetComponent<MonsterBuilderTrigger>();
            if (zone is null)
            {
                continue;
            }
            if (zone.isTrash)
            {
                trashZone = zone;
                continue;
            }
            switch (zone.getID)
            {
                case ItemKind.BodyPart:
                    bodyZone = zone;
                    break;
                case ItemKind.Head:
                    headZone = zone;
                    break;
                case ItemKind.MetalPart:
                    metalZone = zone;
                    break;
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
