using System.Buffers.Binary;
using System.Text;

namespace Velloria.Ledger;

/// <summary>
/// The canonical bytes of an event, the leaf of the ledger's tree. Every number is big-endian:
/// <code>
/// u8  format           1
/// u64 index            the leaf's own place in the log
/// u8  kind length, then the kind in ASCII ("feeding", ...)
/// i64 at               Unix milliseconds
/// i32 rose
/// i64 from account     0: none
/// i64 to account       0: none
/// i32 gift             0: none
/// i32 parent1, i32 parent2   0: none
/// u8  gene count       26 for a creation, else 0; then each gene as i32
/// </code>
/// One event has exactly one encoding: <see cref="TryDecode"/> takes nothing else (another format,
/// an unknown kind, genes where none belong, a byte too many or too few), so a leaf's hash names
/// its event.
/// </summary>
public static class LedgerLeaf
{
    public const byte Format = 1;

    private const int FixedBytes = 1 + 8 + 1 + 8 + 4 + 8 + 8 + 4 + 4 + 4 + 1;

    public static byte[] Encode(LedgerEvent e)
    {
        if (Problem(e) is { } problem)
            throw new ArgumentException(problem, nameof(e));
        var kind = Encoding.ASCII.GetBytes(e.Kind);
        var bytes = new byte[FixedBytes + kind.Length + 4 * e.Genes.Count];
        var span = bytes.AsSpan();
        var at = 0;
        span[at++] = Format;
        BinaryPrimitives.WriteInt64BigEndian(span[at..], e.Index); at += 8;
        span[at++] = (byte)kind.Length;
        kind.CopyTo(span[at..]); at += kind.Length;
        BinaryPrimitives.WriteInt64BigEndian(span[at..], e.At); at += 8;
        BinaryPrimitives.WriteInt32BigEndian(span[at..], e.RoseId); at += 4;
        BinaryPrimitives.WriteInt64BigEndian(span[at..], e.FromAccount); at += 8;
        BinaryPrimitives.WriteInt64BigEndian(span[at..], e.ToAccount); at += 8;
        BinaryPrimitives.WriteInt32BigEndian(span[at..], e.GiftId); at += 4;
        BinaryPrimitives.WriteInt32BigEndian(span[at..], e.Parent1); at += 4;
        BinaryPrimitives.WriteInt32BigEndian(span[at..], e.Parent2); at += 4;
        span[at++] = (byte)e.Genes.Count;
        foreach (var gene in e.Genes)
        {
            BinaryPrimitives.WriteInt32BigEndian(span[at..], gene);
            at += 4;
        }
        return bytes;
    }

    /// <summary>The event a leaf encodes; false with the reason when the bytes are no canonical leaf.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out LedgerEvent? decoded, out string problem)
    {
        decoded = null;
        if (bytes.Length < FixedBytes)
            return Fail(out problem, "The leaf is too short.");
        if (bytes[0] != Format)
            return Fail(out problem, $"The leaf has the format {bytes[0]}, not {Format}.");
        var at = 1;
        var index = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8;
        int kindLength = bytes[at++];
        if (bytes.Length < FixedBytes + kindLength)
            return Fail(out problem, "The leaf is too short.");
        var kindBytes = bytes.Slice(at, kindLength); at += kindLength;
        foreach (var b in kindBytes)
        {
            if (b is < 0x20 or > 0x7E)
                return Fail(out problem, "The leaf's kind is not plain ASCII.");
        }
        var kind = Encoding.ASCII.GetString(kindBytes);
        var time = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8;
        var rose = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]); at += 4;
        var from = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8;
        var to = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8;
        var gift = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]); at += 4;
        var parent1 = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]); at += 4;
        var parent2 = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]); at += 4;
        int geneCount = bytes[at++];
        if (bytes.Length != at + 4 * geneCount)
            return Fail(out problem, $"The leaf should end after {geneCount} genes, at byte {at + 4 * geneCount}, not {bytes.Length}.");
        var genes = new int[geneCount];
        for (var i = 0; i < geneCount; i++, at += 4)
            genes[i] = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]);
        var e = new LedgerEvent(index, kind, time, rose, from, to, gift, parent1, parent2, genes);
        if (Problem(e) is { } wrong)
            return Fail(out problem, wrong);
        decoded = e;
        problem = "";
        return true;
    }

    /// <summary>Why an event cannot be a leaf; null when it can.</summary>
    private static string? Problem(LedgerEvent e)
    {
        if (e.Index < 0)
            return "A leaf's index is not negative.";
        if (!LedgerEventKinds.All.Contains(e.Kind))
            return $"The ledger records no event \"{e.Kind}\".";
        var genes = LedgerEventKinds.Creates(e.Kind) ? LedgerEvent.GeneCount : 0;
        if (e.Genes.Count != genes)
            return $"A \"{e.Kind}\" leaf carries {genes} genes, not {e.Genes.Count}.";
        return null;
    }

    private static bool Fail(out string problem, string text)
    {
        problem = text;
        return false;
    }
}
