using System.Globalization;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;

namespace Abductory.Game.Flow;

/// <summary>
/// One saved value: where it sits in the document, the range the game can live with, and how it reaches its
/// owner at load and comes back from it at a full save.
/// </summary>
public sealed class SaveRow
{
    /// <summary>The member object holding the key, nested sections joined by '/': "Player", "Boosters/Speed".</summary>
    public readonly string Section;

    public readonly string Key;

    /// <summary>Read as a signed 32-bit integer; otherwise as a 32-bit float.</summary>
    public readonly bool IsInt;

    public readonly double Default;
    public readonly double Min;
    public readonly double Max;

    internal readonly string[] SectionPath;

    private readonly Action<SaveFile, int>? readInt;
    private readonly Action<SaveFile, float>? readFloat;
    private readonly Func<SaveFile, int?>? writeInt;
    private readonly Func<SaveFile, float?>? writeFloat;

    private SaveRow(string section, string key, bool isInt, double fallback, double min, double max,
        Action<SaveFile, int>? readInt, Action<SaveFile, float>? readFloat,
        Func<SaveFile, int?>? writeInt, Func<SaveFile, float?>? writeFloat)
    {
        Section = section;
        Key = key;
        IsInt = isInt;
        Default = fallback;
        Min = min;
        Max = max;
        SectionPath = section.Split('/');
        this.readInt = readInt;
        this.readFloat = readFloat;
        this.writeInt = writeInt;
        this.writeFloat = writeFloat;
    }

    /// <summary>An integer value. A null read or write leaves the value to the document (its owner is not in this scene).</summary>
    public static SaveRow Int(string section, string key, int fallback, int min, int max,
        Action<SaveFile, int>? read = null, Func<SaveFile, int?>? write = null) =>
        new(section, key, true, fallback, min, max, read, null, write, null);

    public static SaveRow Float(string section, string key, float fallback, float min, float max,
        Action<SaveFile, float>? read = null, Func<SaveFile, float?>? write = null) =>
        new(section, key, false, fallback, min, max, null, read, null, write);

    /// <summary>
    /// The value in range: a missing, non-numeric or out-of-range value is replaced in the document, with one
    /// log line. In a section that was itself missing (<paramref name="isSectionNew"/>) the default is taken
    /// quietly: the section's own line has said it.
    /// </summary>
    internal double Correct(JsonObject section, bool isSectionNew = false)
    {
        if (Peek(section) is not { } read)
        {
            if (!isSectionNew)
            {
                Log.Warning($"Save document: \"{Section}/{Key}\" is missing or not a number; using {Show(Default)}.");
            }
            Store(section, Default);
            return Default;
        }
        // Floats are compared as the float they become, so a stored bound reads back as in range.
        var asRead = IsInt ? read : (float)read;
        var kept = IsInt ? Math.Clamp(Math.Truncate(read), Min, Max) : Math.Clamp((float)read, (float)Min, (float)Max);
        if (kept != asRead)
        {
            Log.Warning($"Save document: \"{Section}/{Key}\" = {ShowRead(read)} is not a valid value ({Show(Min)} to {Show(Max)}); using {Show(kept)}.");
            Store(section, kept);
        }
        return kept;
    }

    /// <summary>The number stored under the key as it is, unchecked; null when there is none.</summary>
    internal double? Peek(JsonObject section) =>
        section[Key] is JsonValue value && TryNumber(value, out var number) ? number : null;

    /// <summary>Hands a corrected value to its owner, if the row has one.</summary>
    internal void HandOver(SaveFile reader, double value)
    {
        if (readInt is not null)
        {
            readInt(reader, (int)value);
        }
        else
        {
            readFloat?.Invoke(reader, (float)value);
        }
    }

    /// <summary>Sets the key from its owner's current value; leaves it as it is when there is no owner.</summary>
    internal void WriteBack(SaveFile reader, JsonObject section)
    {
        if (writeInt is not null)
        {
            if (writeInt(reader) is { } whole)
            {
                section[Key] = whole;
            }
        }
        else if (writeFloat?.Invoke(reader) is { } real)
        {
            section[Key] = real;
        }
    }

    internal void Store(JsonObject section, double value)
    {
        section[Key] = IsInt ? JsonValue.Create((int)value) : JsonValue.Create((float)value);
    }

    private static bool TryNumber(JsonValue value, out double number)
    {
        if (value.TryGetValue(out int whole))
        {
            number = whole;
            return true;
        }
        if (value.TryGetValue(out number) && double.IsFinite(number))
        {
            return true;
        }
        // An in-memory value written by the game itself.
        if (value.TryGetValue(out float single) && float.IsFinite(single))
        {
            number = single;
            return true;
        }
        number = 0;
        return false;
    }

    private static string ShowRead(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private string Show(double value) =>
        IsInt ? value.ToString("R", CultureInfo.InvariantCulture) : ((float)value).ToString("R", CultureInfo.InvariantCulture);
}
