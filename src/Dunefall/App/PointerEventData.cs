using System.Numerics;

namespace Dunefall.App;

/// <summary>What the full-screen input surface passes with a press or release; no screen reads it yet.</summary>
public sealed record PointerEventData(Vector2 Position);
