using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// A dialog of the end of a level whose buttons act once: from the first close on, a tap on any of its buttons
/// (a double tap, or a tap during the exit animation) is ignored, so nothing is charged, bought or sent twice.
/// </summary>
public abstract class EndLevelDialogView : AlertDialogView
{
    private bool _closing;

    protected EndLevelDialogView(string uiName) : base(uiName)
    {
    }

    /// <summary>True once a close has begun.</summary>
    public bool IsClosing => _closing;

    /// <summary>Starts closing with the exit animation; false when a close had already begun.</summary>
    protected bool BeginCloseAnimated()
    {
        if (_closing) return false;
        _closing = true;
        CloseAlert();
        return true;
    }

    /// <summary>Closes at once; false when a close had already begun.</summary>
    protected bool BeginCloseNow()
    {
        if (_closing) return false;
        _closing = true;
        DoCloseAlert();
        return true;
    }
}
