using System.Buffers.Binary;
using System.Text;

namespace Velloria.Ledger;

/// <summary>
/// The canonical bytes of an event, the leaf of the ledger's tree. Every number is big-endian:
/// <code>
/// u8  format           2 (1: a leaf of the single log before chains, which has no chain field)
/// u16 chain            the chain the leaf belongs to (format 2 only)
/// u64 index            the leaf's own place in its chain (format 1: in the log)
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
    /// <summary>The format of a leaf of a chain.</summary>
    public const byte Format = 2;

    /// <summary>The format of the single log the ledger kept before it had chains; still read, and written for events without a chain.</summary>
    public const byte SingleLogFormat = 1;

    /// <summary>The most chains a ledger has: the chain is a u16.</summary>
    public const int MaxChains = ushort.MaxValue + 1;

    private const int FixedBytes = 1 + 8 + 1 + 8 + 4 + 8 + 8 + 4 + 4 + 4 + 1;

    private static int ChainBytes(byte format) => format == Format ? 2 : 0;

    public static byte[] Encode(LedgerEvent e)
    {
        if (Problem(e) is { } problem)
            throw new ArgumentException(problem, nameof(e));
        var kind = Encoding.ASCII.GetBytes(e.Kind);
        var format = e.Chain is null ? SingleLogFormat : Format;
        var bytes = new byte[FixedBytes + ChainBytes(format) + kind.Length + 4 * e.Genes.Count];
        var span = bytes.AsSpan();
        var at = 0;
        span[at++] = format;
        if (e.Chain is { } chain)
        {
            BinaryPrimitives.WriteUInt16BigEndian(span[at..], (ushort)chain);
            at += 2;
        }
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
        var format = bytes[0];
        if (format != Format && format != SingleLogFormat)
            return Fail(out problem, $"The leaf has the format {format}, not {Format}.");
        var fixedBytes = FixedBytes + ChainBytes(format);
        if (bytes.Length < fixedBytes)
            return Fail(out problem, "The leaf is too short.");
        var at = 1;
        int? chain = null;
        if (format == Format)
        {
            chain = BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);
            at += 2;
        }
        var index = BinaryPrimitives.ReadInt64BigEndian(bytes[at..]); at += 8;
        int kindLength = bytes[at++];
        if (bytes.Length < fixedBytes + kindLength)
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
        var e = new LedgerEvent(index, kind, time, rose, from, to, gift, parent1, parent2, genes, chain);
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
        if (e.Chain is < 0 or >= MaxChains)
            return $"A leaf's chain is from 0 to {MaxChains - 1}.";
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
