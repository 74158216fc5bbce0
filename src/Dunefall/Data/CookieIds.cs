namespace Dunefall.Data;

/// <summary>The ten cookie kinds; gems in levels are cookies of one of these kinds.</summary>
public enum CookieIds
{
    Circle = 0,
    Cloud = 1,
    Cube = 2,
    Donut = 3,
    Heart = 4,
    Moon = 5,
    Polygon = 6,
    Rectangle = 7,
    Star = 8,
    Triangle = 9,
}
