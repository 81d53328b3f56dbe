using System.IO.Compression;
using System.Text;

namespace Quillon.Localization;

/// <summary>
/// The text table (id to texts by language value). Stored in the data asset as one deflated binary
/// block: <see cref="OnBeforeSerialize"/> packs it into <see cref="compressedData"/>,
/// <see cref="OnAfterDeserialize"/> rebuilds it.
/// </summary>
public sealed class CompressedDictionary : Dictionary<string, List<string>>
{
    public byte[]? compressedData;

    public CompressedDictionary() : base(StringComparer.Ordinal) { }

    public void OnBeforeSerialize()
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var writer = new BinaryWriter(deflate, Encoding.UTF8))
        {
            writer.Write(Count);
            foreach (var (id, texts) in this)
            {
                writer.Write(id);
                writer.Write(texts.Count);
                foreach (string text in texts) writer.Write(text ?? "");
            }
        }
        compressedData = output.ToArray();
    }

    /// <summary>Rebuilds the table; a damaged block leaves it empty rather than half filled.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (compressedData is null) return;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(compressedData), CompressionMode.Decompress);
            using var reader = new BinaryReader(deflate, Encoding.UTF8);
            int count = reader.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string id = reader.ReadString();
                int length = reader.ReadInt32();
                if (length < 0 || length > LanguageUtilities.LanguageMax) throw new InvalidDataException("bad list length");
                var texts = new List<string>(length);
                for (int j = 0; j < length; j++) texts.Add(reader.ReadString());
                this[id] = texts;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or DecoderFallbackException)
        {
            Clear();
        }
    }

    public CompressedDictionary Copy()
    {
        var copy = new CompressedDictionary();
        foreach (var (id, texts) in this) copy[id] = new List<string>(texts);
        return copy;
    }
}
