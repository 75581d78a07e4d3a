using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Platform.Physics;

/// <summary>
/// Puts the world's active contacts in the order of their shape keys before the solver runs. Jitter finds new
/// contacts by walking a hash set whose hash is seeded afresh in every process, so contacts found in the same step
/// (cars touching in a pack) would be solved in a different order from one run of the game to the next, and the
/// race would end differently with the same seed.
/// </summary>
internal sealed class ContactOrder(World world)
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memContacts")]
    static extern ref PartitionedBuffer<ContactData> Contacts(World world);

    /// <summary>Sorts the active contacts by key. The order changes little between steps, so this is a short insertion sort.</summary>
    public void Sort()
    {
        var buffer = Contacts(world);
        var active = buffer.Active;
        for (int i = 1; i < active.Length; i++)
        {
            for (int j = i; j > 0 && Less(in active[j], in active[j - 1]); j--)
            {
                buffer.Swap(j, j - 1);
                active = buffer.Active;
            }
        }
    }

    static bool Less(in ContactData a, in ContactData b) =>
        a.Key.Key1 != b.Key.Key1 ? a.Key.Key1 < b.Key.Key1 : a.Key.Key2 < b.Key.Key2;
}
