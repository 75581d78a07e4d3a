namespace Platform.Core;

/// <summary>
/// Behaviours that receive one kind of update, in registration order. Removal leaves a hole that is compacted
/// when no pass is running, so a pass never skips or repeats an entry and never allocates.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int passes;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        SetSlot(b, count);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = GetSlot(b);
        if (slot < 0) return;
        items[slot] = null;
        SetSlot(b, -1);
        holes++;
        if (passes == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for every entry present when the pass began and still present.</summary>
    public void Run(Engine engine, Action<Behaviour> call)
    {
        passes++;
        int end = count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = items[i];
                if (b is null || !b.Started) continue;
                try { call(b); }
                catch (Exception e) { engine.ReportException(e, b); }
            }
        }
        finally
        {
            passes--;
            if (passes == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    int GetSlot(Behaviour b) => kind switch
    {
        CallbackKind.Fixed => b.FixedSlot,
        CallbackKind.Update => b.UpdateSlot,
        _ => b.LateSlot,
    };

    void SetSlot(Behaviour b, int slot)
    {
        switch (kind)
        {
            case CallbackKind.Fixed: b.FixedSlot = slot; break;
            case CallbackKind.Update: b.UpdateSlot = slot; break;
            default: b.LateSlot = slot; break;
        }
    }
}

internal enum CallbackKind { Fixed, Update, Late }
