using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>Scene view ids (below the first actor block) as bits: a fixed 128 bytes per room, however many are added.</summary>
internal sealed class SceneViewSet
{
    private readonly ulong[] bits = new ulong[(WireProtocol.ViewIdsPerActor + 63) / 64];

    /// <summary>Ids outside the scene range are ignored.</summary>
    public void Add(int id)
    {
        if (id <= 0 || id >= WireProtocol.ViewIdsPerActor) return;
        bits[id >> 6] |= 1UL << (id & 63);
    }

    public bool Contains(int id) => id > 0 && id < WireProtocol.ViewIdsPerActor && (bits[id >> 6] & (1UL << (id & 63))) != 0;

    public void Clear() => Array.Clear(bits);

    public Enumerator GetEnumerator() => new(bits);

    /// <summary>Ids in ascending order, without allocating.</summary>
    public struct Enumerator
    {
        private readonly ulong[] bits;
        private int word;
        private ulong rest;

        internal Enumerator(ulong[] bits)
        {
            this.bits = bits;
            word = -1;
            rest = 0;
            Current = 0;
        }

        public int Current { get; private set; }

        public bool MoveNext()
        {
            while (rest == 0)
            {
                if (++word >= bits.Length) return false;
                rest = bits[word];
            }
            int bit = BitOperations.TrailingZeroCount(rest);
            rest &= rest - 1;
            Current = word * 64 + bit;
            return true;
        }
    }
}
