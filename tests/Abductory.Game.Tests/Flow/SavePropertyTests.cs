/*
 * Drives the save loader with CsCheck-generated input, each sample planted in its own folder and
 * started with a headless host. Three tests share one shape: build a save text, write it with the
 * started prefs, start, then compare the file and the running level with what was planted. The
 * first edits table rows, the second damages structure and text through Apply, the third cuts a
 * save made by RealSave. Samples run on one thread because SceneKit.The finds the running game
 * without being given a host, so two starts at once would mix.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using CsCheck;

namespace Abductory.Game.Tests.Flow;

/// <summary>
/// The loader against generated saves: random values, random damage to a real save's document, random
/// truncations of its text. Each sample is a whole start in its own folder: no crash, no fault, a level open
/// within the bounded frames, every value in range, and nothing good overwritten.
/// </summary>
public sealed class SavePropertyTests
{
    // Whole starts are slow next to plain calls: enough samples to find a fault, few enough for every run.
    private const int Samples = 40;

    /// <summary>
    /// Weights sum to 10: three in ten are any int, three lie in -10 to 400 where many limits sit,
    /// two are fractions, two are chosen edges. The invariant culture keeps the decimal point a
    /// point, which JsonNode.Parse needs.
    /// </summary>
    private static readonly Gen<string> NumberText = Gen.Frequency(
        (3, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (3, Gen.Int[-10, 400].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Double[-1e7, 1e7].Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
        (2, Gen.OneOf("0", "-1", "100000", "2147483647", "-2147483648", "4294967296", "1e300", "-0.0", "0.0001")));

    /// <summary>
    /// Eight numbers to every one value of another JSON kind, so most samples test ranges and some
    /// test a string, bool, null, object or array where a number belongs.
    /// </summary>
    private static readonly Gen<string> ValueText = Gen.Frequency(
        (8, NumberText),
        (1, Gen.OneOf("\"abc\"", "\"\"", "true", "false", "null", "{}", "[]", "[1,2]", "{\"Level\":3}")));

    /// <summary>Per row of the table: null keeps the value, "" removes the key, anything else replaces it.</summary>
    private static readonly Gen<string?> RowEdit = Gen.Frequency(
        (6, Gen.Const((string?)null)),
        (4, ValueText.Select(text => (string?)text)),
        (1, Gen.Const((string?)"")));

    [Fact]
    public void Random_values_in_a_save_are_brought_into_range_and_good_ones_are_kept()
    {
        // One edit for each row, matched by index: edits[i] belongs to SaveTable.Rows[i].
        RowEdit.Array[SaveTable.Rows.Length].Sample(edits =>
        {
            var edited = SaveChecks.GoodSave();
            for (var i = 0; i < edits.Length; i++)
            {
                var row = SaveTable.Rows[i];
                // The empty string must be tested before the general case, which would hand "" to
                // JsonNode.Parse and throw. A null edit matches neither branch and leaves the good
                // value.
                if (edits[i] is "")
                {
                    ((JsonObject)Parent(edited, row)).Remove(row.Key);
                }
                else if (edits[i] is { } edit)
                {
                    SaveChecks.SetAt(edited, row.Section, row.Key, JsonNode.Parse(edit));
                }
            }
            var plantedText = edited.ToJsonString();
            // Parsed again from the written text so that Number sees what the loader sees; a
            // number node built from an int in code would not convert to double in TryGetValue.
            var planted = (JsonObject)JsonNode.Parse(plantedText)!;
            SaveChecks.InFolder(folder =>
            {
                SaveChecks.WriteStartedPrefs(folder);
                SaveChecks.Write(folder, SaveFile.SaveFileName, plantedText);
                using var host = HeadlessHost.Start(folder);
                // The loading scene's load writes the corrected document before any play can change it.
                GameSetup.RegisterScenes();
                host.Load(LevelScenes.Loading);
                // Read before StartGame, since play could change money or health and hide whether
                // loading kept the value.
                var saved = FlowKit.ReadSave(host);
                // Compared as float: a tiny positive double such as 1e-60 rounds to 0f and counts
                // as fallen. A missing or non-numeric health is not a fall.
                var fell = Number(planted, SaveTable.BaseHealth) is { } health && (float)health <= 0f;
                foreach (var row in SaveTable.Rows)
                {
                    var value = SaveChecks.ValueAt(saved, row);
                    SaveChecks.AssertInRange(row, value);
                    // Good means a finite number inside the row's limits, and whole when the row
                    // is an int. For an int row, 2.5 is not good, so only its range is checked.
                    var wasGood = Number(planted, row) is { } old && old >= row.Min && old <= row.Max
                                  && (!row.IsInt || old == Math.Truncate(old));
                    // With a fallen base the level and the base health may change on load, so
                    // these two rows need only be in range.
                    var fallenBaseRow = fell && (row == SaveTable.Level || row == SaveTable.BaseHealth);
                    if (wasGood && !fallenBaseRow)
                    {
                        var old2 = Number(planted, row)!.Value;
                        // Whole numbers must match exactly; the others are compared at float
                        // precision, so the digits a float cannot hold do not count as a change.
                        Assert.True(row.IsInt ? value == old2 : (float)value == (float)old2,
                            $"{row.Section}/{row.Key}: good value {old2} became {value}");
                    }
                }
                Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds), "no level opened within the bounded frames");
                SaveTableTests.AssertOwnersInRange(SceneKit.The<GameManager>());
                SaveChecks.AssertStillPlays(host);
            });
        }, iter: Samples, threads: 1);
    }

    /// <summary>One change to a save's document: what to do, to which member (by position), with what value.</summary>
    private static readonly Gen<(int Op, int Target, string Value)> Damage =
        Gen.Select(Gen.Int[0, 8], Gen.Int[0, 1000], ValueText);

    /// <summary>
    /// Two outcomes pass. With a .corrupt file, it holds the damaged text, the game runs on the
    /// backup's money and level, and the backup is unchanged. Without one, SaveTable.IsReadable
    /// must accept the text. The range checks after the branch apply to both.
    /// </summary>
    [Fact]
    public void Random_damage_to_a_save_either_loads_in_range_or_is_set_aside_for_the_backup()
    {
        // One to four changes per sample, so they can combine, such as a renamed section followed
        // by a cut.
        Damage.Array[1, 4].Sample(damage =>
        {
            var text = Apply(SaveChecks.GoodSaveText, damage);
            SaveChecks.InFolder(folder =>
            {
                var save = SaveChecks.SavePath(folder);
                SaveChecks.WriteStartedPrefs(folder);
                File.WriteAllText(save, text);
                // The backup is the undamaged text, which is why GoodMoney and GoodLevel are the
                // expected values after a fallback.
                File.WriteAllText(save + ".bak", SaveChecks.GoodSaveText);
                using var host = HeadlessHost.Start(folder);
                Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds), "no level opened within the bounded frames");

                var manager = SceneKit.The<GameManager>();
                if (File.Exists(save + ".corrupt"))
                {
                    Assert.Equal(text, File.ReadAllText(save + ".corrupt"));
                    Assert.Equal(SaveChecks.GoodMoney, manager.playerMoney);
                    Assert.Equal(SaveChecks.GoodLevel, manager.CurrentLevel);
                    Assert.Equal(SaveChecks.GoodSaveText, File.ReadAllText(save + ".bak"));
                }
                else
                {
                    Assert.True(SaveTable.IsReadable(text));
                }
                var saved = FlowKit.ReadSave(host);
                foreach (var row in SaveTable.Rows)
                {
                    SaveChecks.AssertInRange(row, SaveChecks.ValueAt(saved, row));
                }
                SaveTableTests.AssertOwnersInRange(manager);
                SaveChecks.AssertStillPlays(host);
            });
        }, iter: Samples, threads: 1);
    }

    [Fact]
    public void A_truncated_save_is_set_aside_and_the_last_good_copy_goes_on_untouched()
    {
        var real = RealSave();
        // Taken from the save itself, because the play in RealSave may have moved money away from
        // GoodMoney.
        var money = FlowKit.Player((JsonObject)JsonNode.Parse(real)!)["Money"]!.GetValue<int>();
        // The upper bound is one short of the full length, so no sample is the whole text; length
        // 0 gives an empty file.
        Gen.Int[0, real.Length - 1].Sample(length =>
        {
            var cut = real[..length];
            SaveChecks.InFolder(folder =>
            {
                var save = SaveChecks.SavePath(folder);
                SaveChecks.WriteStartedPrefs(folder);
                File.WriteAllText(save, cut);
                File.WriteAllText(save + ".bak", real);
                using var host = HeadlessHost.Start(folder);
                Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds), "no level opened within the bounded frames");

                // ReadAllText throws when the file is absent, so this also demands that the cut
                // save was set aside.
                Assert.Equal(cut, File.ReadAllText(save + ".corrupt"));
                Assert.Equal(real, File.ReadAllText(save + ".bak"));
                Assert.Equal(money, SceneKit.The<GameManager>().playerMoney);
                Assert.Equal(SaveChecks.GoodLevel, SceneKit.The<GameManager>().CurrentLevel);
                SaveChecks.AssertStillPlays(host);
            });
        }, iter: Samples, threads: 1);
    }

    /// <summary>A save exactly as the game writes it, after some play.</summary>
    private static string RealSave()
    {
        // Plants the good save and the FirstStart flag, starts and plays, then reads the file
        // while the host is still open; the using disposes it only after the return value is
        // taken.
        using var host = HeadlessHost.Start(seed: 101);
        File.WriteAllText(FlowKit.SavePath(host), SaveChecks.GoodSaveText);
        PlayerPrefs.SetInt("FirstStart", 1);
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        SaveChecks.AssertStillPlays(host);
        return File.ReadAllText(FlowKit.SavePath(host));
    }

    /// <summary>
    /// Applies operations 0 to 3 to the parsed tree in order, and holds back 4 to 8 for the
    /// serialised text. Duplicate keys, lone surrogates and cuts cannot survive in a tree, so they
    /// must come last, whatever their place in the array.
    /// </summary>
    private static string Apply(string text, (int Op, int Target, string Value)[] damage)
    {
        var root = (JsonObject)JsonNode.Parse(text)!;
        var textOps = new List<(int Op, int Target)>();
        foreach (var (op, target, value) in damage)
        {
            // Rebuilt for each change because the one before may have removed or added members.
            // The remainder turns any target into a valid index: with 30 members, target 1000
            // picks index 10.
            var members = new List<(JsonObject Parent, string Key)>();
            Members(root, members);
            if (members.Count == 0)
            {
                // With no member left there is nothing to pick, and the remainder would divide by
                // zero. Later changes are dropped; text changes already queued still run.
                break;
            }
            var (parent, key) = members[target % members.Count];
            switch (op)
            {
                case 0:
                    parent.Remove(key);
                    break;
                case 1:
                    parent[key] = JsonNode.Parse(value);
                    break;
                case 2:
                    // A rename: the node has to leave its parent first, since a JsonNode that
                    // already has a parent cannot be assigned again.
                    var moved = parent[key];
                    parent.Remove(key);
                    parent[key + "_"] = moved;
                    break;
                case 3:
                    // Puts the new value one level too deep: "Money":5 with value 7 becomes
                    // "Money":{"Money":7}.
                    parent[key] = new JsonObject { [key] = JsonNode.Parse(value) };
                    break;
                default:
                    textOps.Add((op, target));
                    break;
            }
        }
        var result = root.ToJsonString();
        foreach (var (op, target) in textOps)
        {
            // In order: a second Money ahead of the first, an extra empty Conveyers ahead of
            // Player, a Name holding half a surrogate pair, each "Level" key turned into a lone
            // surrogate, and a cut. A replacement whose pattern is gone, say after Player was
            // renamed, changes nothing. Math.Max keeps the remainder defined when an earlier cut
            // left no text.
            result = op switch
            {
                4 => result.Replace("\"Player\":{", "\"Player\":{\"Money\":1,", StringComparison.Ordinal),
                5 => result.Replace("{\"Player\"", "{\"Conveyers\":{},\"Player\"", StringComparison.Ordinal),
                6 => result.Replace("\"Player\":{", "\"Player\":{\"Name\":\"\\udbff\",", StringComparison.Ordinal),
                7 => result.Replace("\"Level\"", "\"\\ud800\"", StringComparison.Ordinal),
                _ => result[..(target % Math.Max(result.Length, 1))],
            };
        }
        return result;
    }

    /// <summary>
    /// Lists sections as well as leaves, a section before its contents. The caller changes the tree
    /// only after the walk, as changing an object while enumerating it would throw.
    /// </summary>
    private static void Members(JsonObject obj, List<(JsonObject Parent, string Key)> into)
    {
        foreach (var (key, value) in obj)
        {
            into.Add((obj, key));
            if (value is JsonObject inner)
            {
                Members(inner, into);
            }
        }
    }

    /// <summary>
    /// Walks "Conveyers/Conveyer_1" one name at a time. The sections must exist, which holds here
    /// because the random edits touch only row keys.
    /// </summary>
    private static JsonNode Parent(JsonObject root, SaveRow row)
    {
        JsonNode at = root;
        foreach (var name in row.Section.Split('/'))
        {
            at = at[name]!;
        }
        return at;
    }

    /// <summary>
    /// Gives null for a missing key, a JSON null, another kind of value or a number that is not
    /// finite, so callers treat them alike as not good.
    /// </summary>
    private static double? Number(JsonObject root, SaveRow row)
    {
        var value = Parent(root, row)[row.Key] as JsonValue;
        return value is not null && value.TryGetValue(out double number) && double.IsFinite(number) ? number : null;
    }
}
