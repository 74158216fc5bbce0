using System.Globalization;

namespace Dunefall.Gameplay;

public partial class Game
{
    public static partial class Events
    {
        /// <summary>Event arguments carrying a string-keyed bag of values.</summary>
        public class EventBase : EventArgs
        {
            public Dictionary<string, object?> Data { get; protected set; } = new();
        }

        /// <summary>
        /// A named game event. <c>new GameEvent(type, key1, value1, key2, value2, …)</c>: keys are taken as text,
        /// a later pair replaces an earlier one with the same key, and a pair keyed "eventType" replaces the type.
        /// </summary>
        public class GameEvent : EventBase
        {
            public const string TypeKey = "eventType";

            public GameEvent(string eventType, params object?[] data)
            {
                ArgumentNullException.ThrowIfNull(data);
                // Check everything before storing anything, so a bad event carries nothing half-built.
                if (data.Length % 2 != 0) throw new ArgumentException("must have paired parameters", nameof(data));
                for (var i = 0; i < data.Length; i += 2)
                {
                    if (data[i] is null)
                        throw new ArgumentException($"key of pair {i / 2} (element {i}) is null", nameof(data));
                }

                Data[TypeKey] = eventType;
                for (var i = 0; i < data.Length - 1; i += 2)
                    Data[KeyText(data[i]!)] = data[i + 1];
            }

            /// <summary>The event type: the text of <c>Data["eventType"]</c>.</summary>
            public string Type =>
                Data.TryGetValue(TypeKey, out var t) ? Convert.ToString(t, CultureInfo.InvariantCulture) ?? "" : "";

            private static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

            public override string ToString() => Type;
        }
    }
}
