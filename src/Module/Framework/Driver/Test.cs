/*
 * Checks the keyboard every frame and runs a shortcut for each key that went down in it. The
 * shortcuts act on the live models, so they change the player's own progress. P, C and A change
 * the data first and open the home window afterwards, so it opens on the new values.
 */
using Engine.Core;
using Engine.Input;
using GameHotfix.Game;

namespace GameHotfix.Framework;

/// <summary>Debug keys for trying screens and progress by hand; no code adds it, attach it to an object to use it.</summary>
public class Test : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.P))
        {
            UserModel.Instance.SetCurLevel(UserModel.Instance.GetCurLevel() + 1);
            BagModel.Instance.Add(Constant.ItemID.Level, 1, "Test");
            PendingScreens.OpenHomeWindow();
        }
        if (Input.GetKeyDown(KeyCode.H)) PendingScreens.OpenHomeWindow();
        if (Input.GetKeyDown(KeyCode.C))
        {
            // Progress is raised before it is judged, so the judgement sees the extra 70.
            WeekChallengeModel.Instance.ChallengeProgress += 70;
            WeekChallengeModel.Instance.JudgeChallengeProgress();
            PendingScreens.OpenHomeWindow();
        }
        // Moves the week's start back by 86400 seconds, one day; no window is reopened.
        if (Input.GetKeyDown(KeyCode.T)) WeekChallengeModel.Instance.ChallengeTime -= 86400;
        if (Input.GetKeyDown(KeyCode.S)) PendingScreens.ShowBoosterPicker();
        if (Input.GetKeyDown(KeyCode.V)) PendingScreens.ShowVictory(3, 600);
        if (Input.GetKeyDown(KeyCode.A))
        {
            BagModel.Instance.Add(Constant.ItemID.Star, 100, "star_box");
            PendingScreens.OpenHomeWindow();
        }
    }
}
