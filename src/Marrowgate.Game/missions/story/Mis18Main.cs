/*
 * Holds the dialogue objects that Mis18Dialog switches on when the hero walks in; COntinue gives
 * the view back to the gameplay camera, while EndcutScene hides that camera and its canvas until
 * Back restores them three seconds later.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Mission 18's dialogue picture and camera.</summary>
public class Mis18Main : Behaviour
{
    public SceneObject? Image;
    public SceneObject? Camera;
    public SceneObject? MainCam;
    public SceneObject? MainCanvas;
    public SceneObject? arrow;
    public SceneObject? Player;

    public void COntinue()
    {
        Image?.SetActive(false);
        Camera?.SetActive(false);
        MainCam?.SetActive(true);
        MainCanvas?.SetActive(true);
        // Mis18Dialog hid the arrow on entry; closing the dialogue does not bring it back.
        arrow?.SetActive(false);
    }

    public void EndcutScene()
    {
        MainCam?.SetActive(false);
        MainCanvas?.SetActive(false);
        StartSequence(Back());
    }

    private IEnumerator Back()
    {
        yield return Wait.Seconds(3f);
        MainCam?.SetActive(true);
        MainCanvas?.SetActive(true);
    }
}
