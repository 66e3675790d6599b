using Abductory.Engine.Core;

namespace Abductory.Game.Presentation;

/// <summary>
/// A pad's "not this": when the carrier steps on with nothing the pad takes, the ring shakes and a bubble with
/// the wanted item pops up for a moment.
/// </summary>
public class ZoneRefusal : Component
{
    public const float ShowSeconds = 1.4f;
    private const float ShakeSeconds = 0.45f;
    private const float ShakeAmplitude = 0.35f;
    private const float ShakeFrequency = 38f;
    private const float BobHeight = 0.25f;

    /// <summary>The node that shakes (the ring's holder).</summary>
    public required Transform ring;
    public required GameObject wantBubble;

    private float timeLeft;
    private Vector3 ringRest;
    private Vector3 bubbleRest;
    private bool restKnown;

    public bool isRefusing => timeLeft > 0f;

    public void Refuse()
    {
        if (!restKnown)
        {
            ringRest = ring.localPosition;
            bubbleRest = wantBubble.transform.localPosition;
            restKnown = true;
        }
        timeLeft = ShowSeconds;
        wantBubble.SetActive(true);
    }

    protected override void Update()
    {
        if (timeLeft <= 0f)
        {
            return;
        }
        timeLeft -= Time.deltaTime;
        var age = ShowSeconds - timeLeft;
        var shake = age < ShakeSeconds ? MathF.Sin(age * ShakeFrequency) * ShakeAmplitude * (1f - age / ShakeSeconds) : 0f;
        ring.localPosition = ringRest + new Vector3(shake, 0f, 0f);
        wantBubble.transform.localPosition = bubbleRest + new Vector3(0f, MathF.Abs(MathF.Sin(age * 7f)) * BobHeight, 0f);
        if (timeLeft <= 0f)
        {
            timeLeft = 0f;
            ring.localPosition = ringRest;
            wantBubble.SetActive(false);
        }
    }
}
