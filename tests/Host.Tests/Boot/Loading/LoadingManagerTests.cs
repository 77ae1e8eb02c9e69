/*
 * Checks the loading view that LoadingManager builds in the scene. The constructor starts a bed
 * with the bundle loader and lays out the scene roots, Init waits until the view has been made and
 * returns it, and the tests then drive it through the shared LoadingManager.Instance or directly.
 * A gliding bar moves only while the bed runs frames, so frames are stepped before its end value
 * is read.
 */
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Loading;

[Collection(BuiltTreeCollection.Name)]
public sealed class LoadingManagerTests : IDisposable
{
    private readonly BootBed _bed;
    private readonly SceneObject _topRoot;

    public LoadingManagerTests(BuiltTree tree)
    {
        _bed = BootBed.WithBundleLoader(tree);
        // As in the first scene: the window layers' "UIRoot/UICanvas/TopRoot" comes before the top-level "TopRoot".
        var uiRoot = new SceneObject("UIRoot");
        var canvas = new SceneObject("UICanvas", typeof(Engine.UI.RectTransform));
        canvas.Transform.SetParent(uiRoot.Transform, false);
        new SceneObject("TopRoot", typeof(Engine.UI.RectTransform)).Transform.SetParent(canvas.Transform, false);
        // Kept in a field as the expected parent: a view placed under the nested object of the
        // same name would leave this one without children.
        _topRoot = new SceneObject("TopRoot", typeof(Engine.UI.RectTransform));
    }

    public void Dispose() => _bed.Dispose();

    private LoadingManager.LoadingView Init()
    {
        _bed.Await(LoadingManager.Instance.InitLoadingView());
        return LoadingManager.Instance.View!;
    }

    [Fact]
    public void TheViewIsMadeOnceInactiveUnderTopRoot_AndABootWithoutADownloadOnlyChangesItsText()
    {
        var view = Init();
        // A second call must not add another view, or the single-child check below would find two.
        _bed.Await(LoadingManager.Instance.InitLoadingView());
        Assert.Single(_topRoot.Transform.Children);
        Assert.Equal("uiLoading", view.Object!.Name);
        Assert.False(view.Object.ActiveSelf);
        Assert.Same(_topRoot.Transform, view.Object.Transform.Parent);
        // The text changes although the view was never shown, and hiding must not activate it.
        LoadingManager.Instance.HideLoading(true);
        Assert.Equal("Server Resource Load Completed...", view.ContentText!.Value);
        Assert.False(view.Object.ActiveSelf);
    }

    [Fact]
    public void ShowingTheView_IgnoresTheGivenText_AndTheBarGlidesToAtMostOne()
    {
        var view = Init();
        LoadingManager.Instance.ShowLoading("开始下载远程资源，本次更新5MB", 0.2f);
        Assert.True(view.Object!.ActiveSelf);
        Assert.Equal("Loading Server Resources...", view.ContentText!.Value);
        Assert.Equal(0.2f, view.BarImage!.FillAmount);
        // 1.4 is beyond a full bar; after 120 frames the fill has to rest at exactly 1.
        LoadingManager.Instance.UpdateProgress(1.4f);
        _bed.Frames(120);
        Assert.Equal(1f, view.BarImage.FillAmount);
        // With true the bar jumps: no frame runs before the check, and it may go backwards, here
        // from 1 to 0.3.
        view.UpdateProgress(0.3f, true);
        Assert.Equal(0.3f, view.BarImage.FillAmount);
        LoadingManager.Instance.HideLoading(false);
        _bed.Frames(30);
        Assert.Equal(1f, view.BarImage.FillAmount);
        Assert.Equal("Server Resource Load Completed...", view.ContentText.Value);
    }
}
