using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Puts a language-table text into the UI text of its object.</summary>
public class LocationText : Behaviour
{
    /// <summary>The text id; 0 means no table text.</summary>
    public int LanguageID;

    public Font? UseFont;

    /// <summary>The UI text it drives.</summary>
    public Text? Text;

    private string _extContent = "";

    protected override void OnCreated()
    {
        Text = GetComponent<Text>();
        UseFont = Text?.Font;
        LocationManager.RegisterLocationText(this);
        Refresh();
    }

    protected override void OnDestroyed() => LocationManager.UnRegisterLocationText(this);

    /// <summary>Applies the current font and the table text.</summary>
    public void Refresh()
    {
        UseFont = LocationManager.CurrentUseFont;
        if (Text is null) return;
        if (UseFont is not null) Text.Font = UseFont;
        if (LanguageID != 0) Text.Value = LocationManager.GetLanguage(LanguageID) + _extContent;
    }

    /// <summary>Shows another text id followed by <paramref name="ext"/>; the same id changes nothing.</summary>
    public void SetLanguageID(int languageId, string ext = "")
    {
        if (languageId == LanguageID) return;
        _extContent = ext;
        LanguageID = languageId;
        if (Text is not null) Text.Value = LocationManager.GetLanguage(languageId) + ext;
    }
}
