/*
 * Plays the main scene without a display and fires goal events in three situations: under the
 * menu, during play and while paused. Each time the recorded delivery sounds are compared with the
 * level's own count, so sound and score must agree. The audio backend and time scale are static
 * and are reset at the end.
 */
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Sound;
using Dunefall.Tests.App;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Sound;

/// <summary>Deliveries in the whole main scene: heard while they count, silent while no level is played.</summary>
public sealed class DeliverySoundTests() : FreshGameData("delivery-sound")
{
    [Fact]
    public void A_drop_reaching_the_goal_rings_only_while_the_level_is_played()
    {
        var audio = RecordingAudioBackend.Install();
        try
        {
            var host = new HeadlessHost(0.02f);
            var controller = GameBootstrap.CreateMainScene();
            // Waits until the menu is active and the fade is over, for at most 500 steps.
            Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
            var game = controller.activeGame!;
            var goal = game.Level!.GetComponentInChildren<Goal>()!;
            void Deliver()
            {
                FireGameEvent(new GameEvent(Game.BallGoaled, "ball", goal, "goal", goal));
                host.Step(5);
            }
            // The history is cumulative, so (1, 1) after pausing means that nothing was added.
            int Rings() => audio.History.Count(p => p.Name == Sfx.GoalDelivery);

            Deliver(); // under the level menu: the drop counts for nothing
            Assert.Equal((0, 0), (Rings(), game.GoaledBalls));

            controller.OnStartPlaying(game);
            host.Step();
            Assert.IsType<StatePlay>(controller.ActiveState);
            Deliver();
            Assert.Equal((1, 1), (Rings(), game.GoaledBalls));

            controller.statePlay!.OnPauseClicked();
            host.Step();
            Deliver(); // behind a dialog over the level
            Assert.Equal((1, 1), (Rings(), game.GoaledBalls));
        }
        finally
        {
            RecordingAudioBackend.Uninstall();
            Time.TimeScale = 1f;
        }
    }
}
