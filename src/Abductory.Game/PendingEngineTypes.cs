// Placeholders until the engine module lands; delete when it does.
namespace Abductory.Engine;

public class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name;
    public float length;
    public bool loop;
}

public class AnimationPlayer : Component
{
    public float speed = 1f;
    public AnimationClip? current { get; private set; }
    public float time { get; private set; }
    public AnimationClip? previous { get; private set; }
    public float previousTime { get; private set; }
    public float blend { get; private set; } = 1f;

    public void Play(AnimationClip clip, float crossFade = 0.25f)
    {
        previous = crossFade > 0f ? current : null;
        previousTime = time;
        blend = previous is null ? 1f : 0f;
        current = clip;
        time = 0f;
    }

    protected override void Update()
    {
        time += Time.deltaTime * speed;
        previousTime += Time.deltaTime * speed;
        blend = Math.Min(1f, blend + Time.deltaTime / 0.25f);
    }
}

public class LimbIK : Component
{
    public Transform? target;
}

public class ParticleEffect : Component
{
    public void Play()
    {
    }

    public void Stop()
    {
    }
}

public class NavAgent : Component
{
    public Vector3 destination;
    public float speed;
    public bool isStopped;
}
