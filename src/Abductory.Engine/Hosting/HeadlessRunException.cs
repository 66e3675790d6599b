namespace Abductory.Engine.Hosting;

/// <summary>
/// A headless run that cannot end by itself: a wait whose condition never came, a scene that never finished
/// building, a run past its frame budget, or a frame that never returned. The message names what was awaited.
/// </summary>
public sealed class HeadlessRunException(string message) : Exception(message);
