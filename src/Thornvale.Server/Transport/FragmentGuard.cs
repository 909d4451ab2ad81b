using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Thornvale.Server.Transport;

/// <summary>
/// Looks at each datagram before the library does and drops a fragment whose message would have more fragments than
/// the largest message a peer may send: such a message is refused as its first piece arrives, never gathered. The
/// library by itself would hold and join up to 65,535 fragments (some 90 MiB) per message. Only the fragment header
/// is read: the flag and kind in the first byte, the fragment count at bytes 8 and 9; datagrams that carry several
/// packets are looked into as the library unpacks them.
/// </summary>
internal sealed class FragmentGuard(int maxFragments, Action<IPEndPoint, int> refused) : PacketLayerBase(0)
{
    private const int KIND_MASK = 0x1F;
    private const int FRAGMENTED = 0x80;
    private const int CHANNELED = 1;
    private const int MERGED = 13;
    private const int COUNT_AT = 8;
    private const int FRAGMENT_HEADER_END = 10;

    /// <summary>Fragments a message of <paramref name="bytes"/> bytes may need, at the smallest packet size the library uses.</summary>
    public static int FragmentsFor(int bytes)
    {
        int perFragment = NetConstants.InitialMtu - NetConstants.ChanneledHeaderSize - NetConstants.FragmentHeaderSize;
        return Math.Max(1, (bytes + perFragment - 1) / perFragment);
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length == 0)
        {
            return;
        }

        var datagram = data.AsSpan(0, length);
        int count = 0;
        if ((datagram[0] & KIND_MASK) == MERGED)
        {
            // Packets one after another, each behind its length in two bytes, as the library reads them.
            int at = 1;
            while (at + 2 <= datagram.Length && count <= maxFragments)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[at..]);
                at += 2;
                if (size == 0 || datagram.Length - at < size)
                {
                    break;
                }

                count = Math.Max(count, FragmentCount(datagram.Slice(at, size)));
                at += size;
            }
        }
        else
        {
            count = FragmentCount(datagram);
        }

        if (count > maxFragments)
        {
            length = 0;
            refused(endPoint, count);
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private static int FragmentCount(ReadOnlySpan<byte> packet) =>
        packet.Length >= FRAGMENT_HEADER_END && (packet[0] & KIND_MASK) == CHANNELED && (packet[0] & FRAGMENTED) != 0
            ? BinaryPrimitives.ReadUInt16LittleEndian(packet[COUNT_AT..])
            : 0;
}
