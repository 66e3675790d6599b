using System.Collections;
using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Flow;

/// <summary>The loading scene's controller: opens the saved level.</summary>
public class StartLevelDelay : Component
{
    public int currentLevel;

    /// <summary>Seconds the title stays up before the level opens.</summary>
    public float startDelay = 2f;

    /// <summary>Longest wait for the advert service to finish starting; the loader never hangs on it.</summary>
    public float advertWaitLimit = 3f;

    /// <summary>Answers true while the advert service is still starting; without it the loader does not wait.</summary>
    public Func<bool>? isAdvertStarting;

    /// <summary>Shows why the game cannot start (its object is hidden until then).</summary>
    public required Label errorText;

    /// <summary>The progress spinner, hidden when an error is shown.</summary>
    public required GameObject spinner;

    private SaveFile? reader;

    protected override void Start()
    {
        reader = GetComponent<SaveFile>();
        StartCoroutine(LoadLevel());
    }

    public void SetLevel(int level)
    {
        currentLevel = level;
    }

    private IEnumerator LoadLevel()
    {
        var waited = 0f;
        while (waited < advertWaitLimit && isAdvertStarting is not null && isAdvertStarting())
        {
            waited += Time.deltaTime;
            yield return null;
        }

        yield return new WaitForSeconds(startDelay);

        // On a first start the level number only arrives with the template copy.
        while (reader is not null && !reader.isLoaded)
        {
            if (reader.loadError is not null)
            {
                ShowError(reader.loadError);
                yield break;
            }
            yield return null;
        }

        LevelScenes.LoadLevel(currentLevel);
    }

    private void ShowError(string error)
    {
        spinner.SetActive(false);
        errorText.text = "The game data could not be read.\n" + error;
        errorText.gameObject.SetActive(true);
    }
}
