namespace Dunefall.Engine;

/// <summary>
/// Components receiving one kind of update, in the order they became live. Removal during iteration leaves a
/// hole that is compacted after the pass, so iteration never allocates.
/// </summary>
internal sealed class UpdateList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        setSlot(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
        if (iterating == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on every component that was in the list when the pass began.</summary>
    public void ForEach(Action<Component> call, Scene scene)
    {
        int n = count;
        iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null) continue;
                try { call(c); }
                catch (Exception e) { scene.ReportException(e, c); }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            if (w != r) { items[w] = c; setSlot(c, w); }
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
