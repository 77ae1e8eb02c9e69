using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>The boot loading view: the layout "uiLoading" under "TopRoot", visible only while a hot update downloads
/// at boot. It is never hidden or destroyed here; the module's loading stage takes it over by name.</summary>
public class LoadingManager : Singleton<LoadingManager>
{
    private LoadingView? _loadingView;

    /// <summary>The view, or null before <see cref="InitLoadingView"/> made it (for tests and diagnostics).</summary>
    internal LoadingView? View => _loadingView;

    /// <summary>Makes the view once: inactive under "TopRoot" at local zero and scale one.</summary>
    public async Task InitLoadingView()
    {
        if (_loadingView is not null) return;
        var go = await ResourceManager.ConstructObjAsync(ResPathUtils.GetUIPrefab("uiLoading"));
        if (go is null)
        {
            Logger.LogError("LoadingManager.ShowLoading() => 找不到uiLoading显示对象");
            return;
        }
        go.Name = "uiLoading";
        _loadingView = new LoadingView();
        _loadingView.SetDisplayObject(go);
        // The top-level "TopRoot" with its own canvas, not the window layer of that name under "UIRoot".
        go.Transform.SetParent(SceneObject.Find("/TopRoot")?.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Shows the view above its siblings; <paramref name="content"/> is not displayed.</summary>
    public void ShowLoading(string content, float progress)
    {
        if (_loadingView is null) return;
        _loadingView.ShowLoading(content, progress);
        _loadingView.Object?.Transform.SetAsLastSibling();
    }

    /// <summary>Moves the bar smoothly towards <paramref name="progress"/>.</summary>
    public void UpdateProgress(float progress) => _loadingView?.UpdateProgress(progress, false);

    /// <summary>Shows the completion text, at once or after filling the bar.</summary>
    public void HideLoading(bool immediateHide) => _loadingView?.HideLoading(immediateHide);

    public void CloseLoading() => _loadingView?.Close();

    /// <summary>Forgets the view (tests start from a clean process state).</summary>
    internal void ResetForTests() => _loadingView = null;

    /// <summary>The view's parts.</summary>
    public sealed class LoadingView
    {
        private Text? _contentText;
        private SceneObject? _loadingObject;
        private Image? _barImage;
        private RectTransform? _rectTransform;

        public SceneObject? Object => _loadingObject;
        public Text? ContentText => _contentText;
        public Image? BarImage => _barImage;

        public void SetDisplayObject(SceneObject go)
        {
            _loadingObject = go;
            _rectTransform = go.Transform as RectTransform;
            _contentText = go.Transform.Find("ProgressBar/TextProgress")?.SceneObject.GetComponent<Text>();
            _barImage = go.Transform.Find<Image>("ProgressBar/ImageProgress");
        }

        public void ShowLoading(string content, float progress)
        {
            UpdateProgress(progress, true);
            _loadingObject?.SetActive(true);
            if (_contentText is not null) _contentText.Value = "Loading Server Resources...";
        }

        public void UpdateProgress(float progress, bool isForceProgress)
        {
            if (_barImage is null) return;
            progress = MathF.Min(progress, 1f);
            if (isForceProgress)
            {
                Tweens.Kill(_barImage);
                _barImage.FillAmount = progress;
            }
            else
            {
                Tweens.FillAmount(_barImage, progress, 1.5f);
            }
        }

        public void HideLoading(bool immediateHide)
        {
            if (immediateHide || _barImage is null) Hide();
            else Tweens.FillAmount(_barImage, 1f, 0.3f).OnComplete(Hide);
        }

        public void Hide()
        {
            if (_contentText is not null) _contentText.Value = "Server Resource Load Completed...";
        }

        public void Close() { }
    }
}
