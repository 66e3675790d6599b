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
    public AnimationClip? current;

    public void Play(AnimationClip clip, float crossFade = 0.25f)
    {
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
