// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Collects delivered parts, fills the ghost model and sends out finished monsters.</summary>
public class MonsterBuilder : Component
{
    public int headPartsCount;
    public int bodyesPartCount;
    public List<int> needHeadsCount = new();
    public List<int> needBodyesCount = new();
    public Label bodyesText = null!;
    public Label headsText = null!;
    public Label metalPartText = null!;
    public List<MeshRenderer> _Renderers = new();
    public float fillAmount;
    public GameObject? Monster;
    public GameObject cameraMonster = null!;
    public GameObject brainsTrigger = null!;
    public GameObject conveyer3 = null!;
    public GameObject UITutorAttak = null!;
    public GameObject? TextFirstMonster;
    public List<GameObject> MonsterTemplates = new();
    public ParticleEffect MonsterBuldParticleSystem = null!;
    public int MonsterID;
    public int costID;
    public int monsterCount;
    public Transform basePoint1 = null!;
    public Transform basePoint2 = null!;
    public int needMetalPartCount;
    public int metalPartCount;

    public void SetBodyes()
    {
    }

    public void SetHeads()
    {
    }

    public void SetMetalPars()
    {
    }

    public bool CheckNeedPart(int partID) => false;

    public void ActiveMonster()
    {
    }

    public void BuildMonsterAdmin(int monster)
    {
    }

    public void SetCameraToMonster(bool isActive)
    {
    }

    public void SetDeadMonster(GameObject _monster)
    {
    }

    public void OpenUITutorAttak()
    {
    }

    public void CloseUITutorAttakMonster()
    {
    }

    public void CloseMonsterButton()
    {
    }

    public void CloseUITutorAttak()
    {
    }
}
