using System.Globalization;
using Torvela.Protocol;
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// The numbered texts of the game (messages, prompts and fixed labels) in the player's language,
/// from the packaged table "GameTable/ErrorList".
/// </summary>
public static class ErrorList
{
    public const int FirstLabel = 20000, LastLabel = 20700;

    public static readonly List<ErrorListStruct> m_ErrorList = new();

    /// <summary>Forgets every text; the host calls it before it builds a new application.</summary>
    public static void Reset() => m_ErrorList.Clear();

    /// <summary>
    /// Appends the entries of the text table. A bad number or a line too short for the language
    /// raises, keeping the entries read before it.
    /// </summary>
    public static void Load_ErrorListFile(string _FileName)
    {
        var text = Main.m_GameTableManager.LoadTextResource(_FileName)
                   ?? throw new FileNotFoundException($"no packaged text table {_FileName}");
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        foreach (var fields in TableText.Records(text))
        {
            if (fields.Length < 2 || fields[0].Length == 0 || fields[1].Length == 0) continue;
            var index = int.Parse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            var column = 1 + language;
            if (column >= fields.Length)
                throw new FormatException($"{_FileName}: text {index} has no column for language {language}");
            m_ErrorList.Add(new ErrorListStruct { m_Index = index, m_Text = fields[column] });
        }
    }

    /// <summary>Whether the text table has been loaded.</summary>
    public static bool IsLoaded => m_ErrorList.Count > 0;

    public const string TableName = "GameTable/ErrorList";

    /// <summary>
    /// Loads the text table and fills the numbered labels, unless that has been done: the game
    /// loads them at start, so that the first messages already read in the player's language
    /// (not at the login, so that a failed login's messages read right too).
    /// </summary>
    public static void LoadOnce()
    {
        if (IsLoaded) return;
        Load_ErrorListFile(TableName);
        InitVoidDefaultText();
    }

    public static string GetErrorText(int _Index)
    {
        foreach (var e in m_ErrorList) if (e.m_Index == _Index) return e.m_Text;
        return "";
    }

    /// <summary>Fills every registered label numbered 20000 to 20700 with the text of its number.</summary>
    public static void InitVoidDefaultText()
    {
        for (var i = FirstLabel; i <= LastLabel; i++)
        {
            var label = UI_IDManager.FindInID<UiLabel>(i);
            if (label is not null) label.text = GetErrorText(i);
        }
    }
}
