namespace GameInit.Framework;

/// <summary>The boot loading view. Until the view's layout is built this stands in for it: it keeps what the
/// view would show (visible, text, bar) and writes each change to the log.</summary>
public class LoadingManager : Singleton<LoadingManager>
{
    /// <summary>The text shown while an update downloads.</summary>
    public const string LoadingText = "Loading Server Resources...";

    /// <summary>The text shown when the update module ends.</summary>
    public const string CompletedText = "Server Resource Load Completed...";

    private bool _made;

    /// <summary>Whether the view has been made.</summary>
    public bool HasView => _made;

    /// <summary>Whether the view is visible.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The view's line of text.</summary>
    public string ContentText { get; private set; } = "";

    /// <summary>Where the bar is heading (0 to 1).</summary>
    public float Progress { get; private set; }

    /// <summary>How many progress updates the view received (for tests).</summary>
    internal int ProgressUpdates { get; private set; }

    /// <summary>Makes the view once, hidden.</summary>
    public Task InitLoadingView()
    {
        if (_made) return Task.CompletedTask;
        _made = true;
        Logger.Log("LoadingManager.InitLoadingView() => loading view made (hidden)");
        return Task.CompletedTask;
    }

    /// <summary>Shows the view with its bar set to <paramref name="progress"/> at once; <paramref name="content"/>
    /// is not displayed.</summary>
    public void ShowLoading(string content, float progress)
    {
        if (!_made) return;
        Progress = Math.Min(progress, 1f);
        IsShown = true;
        ContentText = LoadingText;
        Logger.Log("LoadingManager.ShowLoading() => " + ContentText + " (" + content + ")");
    }

    /// <summary>Moves the bar towards <paramref name="progress"/> (at most 1).</summary>
    public void UpdateProgress(float progress)
    {
        if (!_made) return;
        Progress = Math.Min(progress, 1f);
        ProgressUpdates++;
    }

    /// <summary>Shows the completion text; the view stays where it is for the module's loading stage.</summary>
    public void HideLoading(bool immediateHide)
    {
        if (!_made) return;
        if (!immediateHide) Progress = 1f;
        ContentText = CompletedText;
        Logger.Log("LoadingManager.HideLoading() => " + ContentText);
    }

    /// <summary>Does nothing; the view is taken over by the module's loading stage.</summary>
    public void CloseLoading() { }

    /// <summary>Forgets the view (tests start each boot afresh).</summary>
    internal void ResetForTests()
    {
        _made = false;
        IsShown = false;
        ContentText = "";
        Progress = 0;
        ProgressUpdates = 0;
    }
}
