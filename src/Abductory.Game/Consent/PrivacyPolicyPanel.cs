using System.Globalization;
using System.Text;
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;

namespace Abductory.Game.Consent;

/// <summary>
/// The privacy policy shipped with the game, read in the game a page at a time, with a button that opens the
/// same file in the system's viewer. A policy that cannot be read shows a short version of it instead.
/// </summary>
public class PrivacyPolicyPanel : Component
{
    /// <summary>What the game keeps and sends, when the shipped file cannot be read.</summary>
    public const string FallbackText =
        "Abductory is played on your own computer and sends nothing anywhere. Your progress, settings and game "
        + "events stay in the game's folder on your computer; delete that folder to remove them.";

    public const int LinesPerPage = 12;

    /// <summary>Characters a line of the page holds at its font size.</summary>
    public const int LineLength = 54;

    public const string OpenedText = "The policy is open in your system's viewer.";
    public const string NotOpenedText = "No viewer opened: the policy is PrivacyPolicy.txt in the game's folder.";

    public required GameObject root;
    public Label[] lines = Array.Empty<Label>();
    public required Label pageLabel;
    public required Label status;
    public required Button nextButton;
    public required Button previousButton;
    public required Button openButton;

    /// <summary>Where the policy's text is read from: the shipped copy.</summary>
    public string policyPath = "";

    private List<string>? wrapped;
    private string[] pageTexts = Array.Empty<string>();
    private string link = "";
    private int page;

    public bool IsOpen => root.activeSelf;

    public int Page => page;

    public int PageCount => wrapped is null ? 0 : Math.Max(1, (wrapped.Count + LinesPerPage - 1) / LinesPerPage);

    protected override void Awake() => root.SetActive(false);

    /// <summary>Shows the first page; the open button opens <paramref name="fileLink"/> (none: the button hides).</summary>
    public void Show(string? fileLink)
    {
        wrapped ??= Wrap(ReadPolicy());
        link = fileLink ?? "";
        openButton.gameObject.SetActive(link.Length > 0);
        status.text = "";
        root.SetActive(true);
        ShowPage(0);
    }

    public void Close() => root.SetActive(false);

    public void NextPage() => ShowPage(page + 1);

    public void PreviousPage() => ShowPage(page - 1);

    /// <summary>The shipped copy in the system's viewer; the panel says whether one opened.</summary>
    public void OpenFile() => status.text = LinkNotice.Open(link) ? OpenedText : NotOpenedText;

    private void ShowPage(int index)
    {
        var count = PageCount;
        page = Math.Clamp(index, 0, count - 1);
        for (var i = 0; i < lines.Length; i++)
        {
            var at = page * LinesPerPage + i;
            lines[i].text = wrapped is not null && at < wrapped.Count && i < LinesPerPage ? wrapped[at] : "";
        }
        if (pageTexts.Length != count)
        {
            pageTexts = new string[count];
        }
        pageLabel.text = pageTexts[page] ??= string.Create(CultureInfo.InvariantCulture, $"Page {page + 1} of {count}");
        previousButton.interactable = page > 0;
        nextButton.interactable = page < count - 1;
    }

    private string ReadPolicy()
    {
        try
        {
            var text = File.ReadAllText(policyPath);
            if (text.Trim().Length > 0)
            {
                return text;
            }
            Log.Warning($"Privacy policy '{policyPath}' is empty; showing the short version.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Privacy policy '{policyPath}' could not be read ({ex.Message}); showing the short version.");
        }
        return FallbackText;
    }

    /// <summary>
    /// The text broken into lines that fit a page. The file's own line breaks are for a wide viewer: the lines
    /// of a paragraph flow together and break between words, a blank line stays one, a list item ("- ") starts
    /// its own line.
    /// </summary>
    public static List<string> Wrap(string text)
    {
        var result = new List<string>();
        var line = new StringBuilder();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith("- ", StringComparison.Ordinal))
            {
                Flush(result, line);
            }
            if (trimmed.Length == 0)
            {
                if (result.Count > 0 && result[^1].Length > 0)
                {
                    result.Add("");
                }
                continue;
            }
            foreach (var word in trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > LineLength)
                {
                    Flush(result, line);
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
        }
        Flush(result, line);
        while (result.Count > 0 && result[^1].Length == 0)
        {
            result.RemoveAt(result.Count - 1);
        }
        return result;
    }

    private static void Flush(List<string> into, StringBuilder line)
    {
        if (line.Length > 0)
        {
            into.Add(line.ToString());
            line.Clear();
        }
    }
}
