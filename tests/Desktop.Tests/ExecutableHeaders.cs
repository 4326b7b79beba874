/*
 * Reads a few header fields straight from the bytes of an executable, without loading or running
 * it. ReadPe goes from the headers through the section table to the resource tree and returns
 * copies of the resources; a version resource found there can be passed to FixedFileVersion. The
 * Mach-O methods read the fixed header and then the load commands. Data with the wrong signature
 * gives an InvalidDataException, while a file cut short fails with an out-of-range exception from
 * the span reads.
 */
using System.Buffers.Binary;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>Just enough of the Windows (PE) and macOS (Mach-O) executable formats to check a release's builds.</summary>
public static class ExecutableHeaders
{
    public const ushort PeMachineX64 = 0x8664;
    public const ushort PeSubsystemWindowsGui = 2;
    public const int ResourceIcon = 3;
    public const int ResourceIconGroup = 14;
    public const int ResourceVersion = 16;

    /// <summary>The machine, the subsystem and the resources (by type, each resource's bytes) of a PE executable.</summary>
    public static (ushort Machine, ushort Subsystem, Dictionary<int, List<byte[]>> Resources) ReadPe(byte[] file)
    {
        // The field at 0x3c of the old DOS header holds the position of the PE header, which
        // differs between files.
        var pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3c));
        if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pe)) != 0x4550) throw new InvalidDataException("not a PE file");
        var machine = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 6));
        var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 20));
        // The optional header follows the 4-byte signature and the 20-byte file header.
        var optional = pe + 24;
        // 0x20b marks the 64-bit layout, whose larger fields move the data directories from byte
        // 96 to byte 112. The subsystem is at byte 68 in both layouts.
        var is64 = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(optional)) == 0x20b;
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(optional + 68));
        var directories = optional + (is64 ? 112 : 96);
        // Each directory entry takes 8 bytes, and the resource table is the entry with index 2.
        var resourceRva = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(directories + 8 * 2));
        var sections = optional + optionalSize;

        // Turns an address in the loaded image into a position in the file. With a section loaded
        // at 0x2000 and stored at 0x600, address 0x2010 becomes 0x610.
        int Offset(int rva)
        {
            for (var i = 0; i < sectionCount; i++)
            {
                var s = file.AsSpan(sections + 40 * i);
                var virtualSize = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
                var virtualAddress = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
                var rawSize = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
                var rawPointer = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
                // The larger size is used because the stored size is padded and can exceed the
                // size in memory, or fall short of it.
                if (rva >= virtualAddress && rva < virtualAddress + Math.Max(virtualSize, rawSize)) return rva - virtualAddress + rawPointer;
            }
            throw new InvalidDataException($"no section holds address {rva:x}");
        }

        var resources = new Dictionary<int, List<byte[]>>();
        // Zero means that the file has no resource table, which is a valid result with an empty
        // dictionary and not an error.
        if (resourceRva == 0) return (machine, subsystem, resources);
        var root = Offset(resourceRva);
        // Three levels: type, name, language; the leaves point at the data.
        IEnumerable<(int Id, int Offset, bool IsDirectory)> Entries(int directory)
        {
            // A directory counts its named and its numbered entries separately. Both kinds follow
            // its 16-byte header, 8 bytes each.
            var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 14));
            for (var i = 0; i < count; i++)
            {
                var id = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(directory + 16 + 8 * i));
                var target = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(directory + 20 + 8 * i));
                // The top bit tells a subdirectory from a leaf, and the rest counts from the root,
                // not from the current directory. 0x80000018 is thus a directory at root + 0x18.
                yield return (id, root + (int)(target & 0x7fffffff), (target & 0x80000000) != 0);
            }
        }
        foreach (var type in Entries(root).Where(e => e.IsDirectory))
            foreach (var name in Entries(type.Offset).Where(e => e.IsDirectory))
                foreach (var language in Entries(name.Offset).Where(e => !e.IsDirectory))
                {
                    // The leaf stores an image address, not an offset from the root, so it has to
                    // go through Offset.
                    var dataRva = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(language.Offset));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(language.Offset + 4));
                    // One type can hold several resources, such as an icon in many sizes, so they
                    // collect in a list in the order of the tree.
                    if (!resources.TryGetValue(type.Id, out var list)) resources[type.Id] = list = [];
                    list.Add(file.AsSpan(Offset(dataRva), size).ToArray());
                }
        return (machine, subsystem, resources);
    }

    private static readonly byte[] FixedInfoSignature = [0xBD, 0x04, 0xEF, 0xFE];

    /// <summary>The file version (a.b.c.d) in a version resource's fixed part.</summary>
    public static string FixedFileVersion(byte[] versionResource)
    {
        // The fixed part comes after a text key and padding, so it is found by its signature
        // instead of by a fixed position.
        var at = versionResource.AsSpan().IndexOf(FixedInfoSignature);
        if (at < 0) throw new InvalidDataException("the version resource has no fixed file information");
        var high = BinaryPrimitives.ReadUInt32LittleEndian(versionResource.AsSpan(at + 8));
        var low = BinaryPrimitives.ReadUInt32LittleEndian(versionResource.AsSpan(at + 12));
        return $"{high >> 16}.{high & 0xffff}.{low >> 16}.{low & 0xffff}";
    }

    public const int MachOCpuArm64 = 0x0100000C;
    public const int MachOCpuX64 = 0x01000007;

    /// <summary>The processor a 64-bit Mach-O file (executable or library) is built for.</summary>
    public static int MachOCpu(ReadOnlySpan<byte> file)
    {
        // The magic is compared in little-endian order, so 32-bit files and universal files
        // holding several builds are refused.
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF) throw new InvalidDataException("not a 64-bit Mach-O file");
        return BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
    }

    /// <summary>The oldest macOS a 64-bit Mach-O file says it runs on (its build-version or version-minimum command).</summary>
    public static Version MachOMinimumSystem(ReadOnlySpan<byte> file)
    {
        // Called only for its check of the magic; the processor it returns is not needed.
        MachOCpu(file);
        var commands = BinaryPrimitives.ReadInt32LittleEndian(file[16..]);
        // The load commands start right after the 32-byte header of a 64-bit file.
        for (int i = 0, at = 32; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            // LC_BUILD_VERSION holds it after the platform; LC_VERSION_MIN_MACOSX first.
            var packed = command switch
            {
                0x32 => BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]),
                0x24 => BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]),
                _ => 0u,
            };
            // The major version is in the upper 16 bits and the minor in the next 8, so 0x000B0000
            // gives 11.0. The lowest byte, the patch level, is dropped.
            if (packed != 0) return new Version((int)(packed >> 16), (int)((packed >> 8) & 0xff));
            // Commands differ in length, and each states its own size in its second field.
            at += BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
        }
        throw new InvalidDataException("the Mach-O file names no minimum macOS version");
    }
}
