using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay.Effects;
using Dunefall.Meta.Rewards;

namespace Dunefall.Collect;

/// <summary>The collect bursts of the main scene, on a canvas above every screen but the fader.</summary>
public static class CollectEffectsBuilder
{
    public static void Build(EffectManager effects)
    {
        var canvas = UiKit.Canvas("Collect Effects", 900);
        var root = canvas.Transform;
        effects.CoinCollectEffect = Effect<CollectEffect>(root, "Coin Collect Effect", UiPictures.Coin, Color.White);
        effects.CrownCollectEffect = Effect<CollectEffect>(root, "Crown Collect Effect", RewardPictures.Crown, Color.White);
        effects.SodaCollectEffect = Effect<CollectEffect>(root, "Soda Collect Effect", UiPictures.Round, Color.FromHex("#E8578C"));
        effects.EnergyCollectEffect = Effect<CollectEffect>(root, "Energy Collect Effect", Meta.Map.BarPictures.Energy, Color.White); // the top bar's own bolt
        effects.CookieGiftCollectEffect = Effect<CookieCollectEffect>(root, "Cookie Collect Effect", UiPictures.Round, Color.White);
    }

    /// <summary>"collect": a coin burst from the middle of the screen to its top left corner.</summary>
    public static void RegisterPreview()
    {
        ScreenPreviews.Register("collect", _ =>
            EffectManager.Instance?.CoinCollectEffect?.Play(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0),
                new Vector3(60, Screen.Height - 60, 0), "+ 250", 8, 0f));
        // "refill": the map of a player who has accepted the terms, and two units of energy flying to its counter as
        // a timed refill pays them
        ScreenPreviews.Register("refill", c =>
        {
            Data.DataStore.SetBoolean(Data.DataKeys.Consent, true);
            c.ToMapState();
            c.Invoke(() => c.EnergyManager?.OnAdWatched(2), 2f);
        });
    }

    private static T Effect<T>(Transform canvas, string name, Sprite picture, Color tint) where T : CollectEffect, new()
    {
        var effect = UiKit.Stretch(canvas, name).SceneObject.AddComponent<T>();
        // templates live inactive under the effect; copies are made beside them
        var icon = UiKit.Image(effect.Transform, "Icon", UiKit.Center, Vector2.Zero, new Vector2(96, 96), tint, picture, UiKit.Center);
        icon.Transform.LocalScale = new Vector3(0.2f);
        icon.SceneObject.SetActive(false);
        effect.ObjectSource = icon.SceneObject;
        var label = UiKit.Label(effect.Transform, "Amount", UiKit.Center, Vector2.Zero, new Vector2(360, 100), "", 72, UiPictures.Gold, outline: true);
        label.BestFit = false;
        label.SceneObject.SetActive(false);
        effect.AmountText = label;
        return effect;
    }
}
