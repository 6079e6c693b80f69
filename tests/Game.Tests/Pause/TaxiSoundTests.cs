/*
 * Checks that pausing the shipped level switches off the object holding the taxi's sounds, and
 * that resuming switches it on again with time scale back at 1.
 */
using SkyCab.Engine;
using SkyCab.Game.Tests.ReviveOffer;

namespace SkyCab.Game.Tests.Pause;

public sealed class TaxiSoundTests : ShippedLevel
{
    [Fact]
    public void The_taxi_is_silent_while_paused_and_heard_again_after_resume()
    {
        PlayLevel1(fill: 1);
        SceneObject sounds = MyTexiController.instance!.audioSourcesContainer!;
        PauseDialouge pause = PauseDialouge.instance!;

        pause.Pause();
        Assert.False(sounds.activeSelf);
        pause.resumeButtonAction();
        Assert.True(sounds.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
