// Placeholders until the engine module lands; delete when it does.
namespace Abductory.Engine;

public class Label : Component
{
    public string text = "";
}

public class Image : Component
{
    public Color color = new(1f, 1f, 1f);
    public float fillAmount = 1f;
}

public class NavAgent : Component
{
    public Vector3 destination;
    public float speed;
    public bool isStopped;
}

public class CharacterWalker : Component
{
    public float speed;
    public bool isGrounded;
}
