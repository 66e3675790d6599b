// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Owns the save document "GameData.json": loads it into the scene and writes progress back.</summary>
public class JsonReader : Component
{
    public static JsonReader? instance;

    public string jsonString = "";
    public string filePathNewGame = "/GameDataStart.json";
    public GameManager? _GameManager;
    public int countToSave = 0;
    public int countToSaveMoney = 0;

    public void SaveData()
    {
    }

    public void SaveBaseHealth()
    {
    }

    public void SaveBaseHealthFull()
    {
    }

    public void ResetProgress()
    {
    }

    public void ResetProgress2()
    {
    }

    public void ResetStartData()
    {
    }

    public void SeveFirst()
    {
    }

    public void SaveMonsterID()
    {
    }

    public void SaveMoney()
    {
    }
}
