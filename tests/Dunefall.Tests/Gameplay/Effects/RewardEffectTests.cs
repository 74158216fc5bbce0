/*
 * Follows the floating "+amount" label that RewardEffect shows for a reward, from its small start
 * through growing and rising to its removal. Play copies an inactive template label under the
 * effect, and the host's fixed steps then animate the copy. The time checks build on one another:
 * the waits add up to 2.0 s and then 2.14 s, so changing one moves those after it.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay.Effects;

namespace Dunefall.Tests.Gameplay.Effects;

public class RewardEffectTests
{
    private static (HeadlessHost host, RewardEffect effect) Make(bool withTemplate = true)
    {
        var host = new HeadlessHost(Time.FixedStep);
        host.Scene.RethrowExceptions = true;
        var effect = new SceneObject("Rewards").AddComponent<RewardEffect>();
        // Away from the origin on purpose: a label placed relative to its parent instead of in
        // world space would miss the expected position.
        effect.Transform.Position = new Vector3(5, 5, 0);
        if (withTemplate)
        {
            var label = new SceneObject("Label").AddComponent<TextMesh>();
            label.SceneObject.SetActive(false);
            effect.AmountText = label;
        }
        return (host, effect);
    }

    [Theory]
    [InlineData(250, "+250")]
    [InlineData(0, "+0")]
    public void The_label_pops_up_rises_and_is_gone_just_after_its_rise(int reward, string text)
    {
        var (host, effect) = Make();
        // The rise is the product of the two values, 3 * 2 = 6 world units.
        effect.MoveUpAmount = 3f;
        effect.worldDistanceFactor = 2f;
        var from = new Vector3(1, -2, -0.5f);
        var label = effect.Play(from, reward)!;

        Assert.Equal(text, label.Text);
        Assert.Same(effect.Transform, label.Transform.Parent);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(from, label.Transform.Position);
        Assert.Equal(new Vector3(0.1f), label.Transform.LocalScale);

        // Just past the growing phase the scale has reached 1, while the height must be strictly
        // between start and end, so growing and rising overlap.
        host.RunSeconds(RewardEffect.GrowTime + 0.02f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
        var midway = label.Transform.Position.Y;
        Assert.InRange(midway, from.Y + 0.1f, from.Y + 6f - 0.1f);

        host.RunSeconds(2f - RewardEffect.GrowTime - 0.02f); // 2.0 s: risen the whole way, not yet shrunk away
        Assert.True(label);
        Assert.Equal(from.Y + 6f, label.Transform.Position.Y, 3);
        Assert.Equal(from.X, label.Transform.Position.X, 4);

        host.RunSeconds(0.14f); // 2.14 s: shrunk and destroyed at about 2.1 s
        // A destroyed engine object converts to false although the C# reference is still set, so
        // this tests destruction and not null.
        Assert.False(label);
        Assert.True(effect.AmountText!); // the template stays
    }

    [Fact]
    public void Without_a_label_template_nothing_is_shown()
    {
        // A missing template is an allowed setup: Play returns null and adds no child, so callers
        // must accept a null label.
        var (host, effect) = Make(withTemplate: false);
        Assert.Null(effect.Play(Vector3.Zero, 10));
        host.Step();
        Assert.Empty(effect.Transform.Children);
    }
}
