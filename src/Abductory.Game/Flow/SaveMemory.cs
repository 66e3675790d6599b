using System.Text.Json.Nodes;
using Abductory.Engine.Core;

namespace Abductory.Game.Flow;

/// <summary>
/// The save document of this run, kept across scene loads. The running game is the truth for the whole run:
/// the file is read once, at the start, so a disk that stops taking writes never hands back older progress.
/// </summary>
public sealed class SaveMemory : FrameSystem
{
    /// <summary>The document as last loaded or saved; null until the first load of the run.</summary>
    public JsonObject? Document { get; private set; }

    /// <summary>The text <see cref="Document"/> was last serialised to.</summary>
    public string Text { get; private set; } = "";

    public override FramePhase Phase => FramePhase.Tweens;

    public override void Tick(float deltaTime)
    {
        // Nothing runs per frame; the document only needs the run's lifetime.
    }

    internal void Keep(JsonObject document, string text)
    {
        Document = document;
        Text = text;
    }

    /// <summary>As at the start of a run: the next load reads the disk again (tests plant files between loads).</summary>
    internal void Forget()
    {
        Document = null;
        Text = "";
    }

    internal static SaveMemory Current => Runtime.System<SaveMemory>();
}
