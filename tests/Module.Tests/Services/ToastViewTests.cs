/*
 * Asks for a rewarded advert while none is loaded and follows the resulting toast through its
 * life: built from the uiToast layout under a "TopRoot" canvas, popping in, settling, hiding and
 * being shown again. The loader and the root must be in place before the advert call, because the
 * toast is created in answer to it.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Sprites;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Services;

public sealed class ToastViewTests
{
    [Fact]
    public void ARewardedAdvertWithNoneLoadedShowsAdsLoadingInAPanelThatPopsInAndGoes()
    {
        using var bed = new ServicesBed(level: 3, s => s.RewardedReady = false);
        var loader = new FakeLoader();
        var path = Path.Combine(RepositoryTables.Folder, "..", "UI", "uiToast.prefab");
        var errors = new ErrorList();
        loader.Files["UI/uiToast.prefab"] = LayoutStyle.Apply(path, File.ReadAllBytes(path), errors);
        Assert.False(errors.HasErrors);
        GameInit.Framework.ResourceManager.SetLoader(loader);
        var top = new SceneObject("TopRoot");
        top.AddComponent<Canvas>();
        try
        {
            AdsUtils.I.ShowRewardAds(AdPlacement.ad_get_prop, _ => { });
            bed.Data.Engine.Engine.RunFrames(1);

            var toast = ToastView.Instance!;
            Assert.True(toast.IsShown);
            Assert.Equal("Ads loading...", toast.Text);
            var root = top.Transform.Find("uiToast")!.SceneObject;
            var panel = root.Transform.Find("Panel")!;
            // The toast must not take touches meant for the screen beneath it.
            Assert.All(root.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget));

            // Pops from 0.8 past 1 and settles at 1, then stays and goes after two seconds of real time.
            var scales = new List<float>();
            // Notes the scale before each step, so scales[0] is the start of the pop; 20 steps of
            // 1/60 cover a third of a second.
            for (int i = 0; i < 20; i++)
            {
                scales.Add(panel.LocalScale.X);
                bed.Data.Engine.Engine.RunFrames(1, 1 / 60.0);
            }
            Assert.InRange(scales[0], 0.8f, 0.9f);
            Assert.InRange(scales.Max(), 1.03f, 1.051f);
            Assert.Equal(1f, scales[^1], 0.001f);
            Assert.True(toast.IsShown);
            // Another two seconds on top of that third, which is past the toast's stay.
            bed.Data.Engine.Engine.RunFrames(120, 1 / 60.0);
            Assert.False(toast.IsShown);

            // A second toast reuses the panel.
            Global.DispatchEvent(AdsUtils.EVENT_TOAST, "Ads loading...");
            bed.Data.Engine.Engine.RunFrames(1);
            Assert.True(toast.IsShown);
            Assert.Single(top.Transform.Children, c => c.SceneObject.Name == "uiToast");
        }
        finally
        {
            // The loader is static, so an empty one replaces it for the tests that follow.
            GameInit.Framework.ResourceManager.SetLoader(new FakeLoader());
        }
    }
}
