using Dunefall.Engine;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

public partial class SplineWalker
{
    [NonSerialized] private CarObject? car;

    // The walk ends with the car's first news: a burning car stops where it is and falls or burns there.
    partial void LinkCar()
    {
        var found = GetComponentInChildren<CarObject>(includeInactive: true);
        if (found is null) return;
        found.OnEvent -= OnCarEvent;
        found.OnEvent += OnCarEvent;
        car = found;
    }

    private void OnCarEvent(object? sender, GameEvent e)
    {
        if (sender is CarObject from) from.OnEvent -= OnCarEvent;
        if (ReferenceEquals(sender, car)) car = null;
        if (e.Type == CarObject.CarOnFire) Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (car is not null) car.OnEvent -= OnCarEvent;
        car = null;
    }
}
