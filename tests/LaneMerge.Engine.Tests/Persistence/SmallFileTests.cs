/*
 * Checks how SmallFile.Read classifies whatever stands at a path, and which bytes TryDecodeUtf8
 * accepts as text. The first theory builds one file system state per Kind inside a TempDirectory,
 * reads it, then compares status, reason and byte count. The second hands byte arrays straight to
 * the decoder and touches no disk. MakePipe runs the mkfifo command, so the pipe case needs a
 * system that has it.
 */
using System.Diagnostics;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Tests.Persistence;

public sealed class SmallFileTests
{
    public enum Kind
    {
        Missing,
        Folder,
        Empty,
        Pipe,
        OneByteTooMany,
        Fifty,
        Limit,
    }

    [Theory]
    [InlineData(Kind.Missing, SmallFileStatus.Missing, null)]
    [InlineData(Kind.Folder, SmallFileStatus.Refused, "a folder is in its place")]
    [InlineData(Kind.Empty, SmallFileStatus.Refused, "it is empty or not a regular file")]
    [InlineData(Kind.Pipe, SmallFileStatus.Refused, "it is empty or not a regular file")]
    [InlineData(Kind.OneByteTooMany, SmallFileStatus.Refused, "it is larger than 1 MB (1048577 bytes)")]
    [InlineData(Kind.Fifty, SmallFileStatus.Refused, "it is larger than 1 MB (52428800 bytes)")]
    [InlineData(Kind.Limit, SmallFileStatus.Read, null)]
    public void Read_WhatStandsAtThePath_ReadOnlyWhenARegularFileOfAtMostOneMegabyte(Kind kind, SmallFileStatus status, string? reason)
    {
        using var dir = new TempDirectory();
        var path = dir.File("SaveSettings.json");
        // Kind.Missing has no case: nothing is created, so the path stays absent.
        switch (kind)
        {
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            case Kind.Empty:
                File.WriteAllBytes(path, []);
                break;
            case Kind.Pipe:
                // Opening a named pipe for reading normally blocks until a writer appears, and
                // none does here, so a reader that simply opened it would hang rather than fail.
                MakePipe(path);
                break;
            case Kind.OneByteTooMany:
                File.WriteAllBytes(path, new byte[SmallFile.MaxBytes + 1]);
                break;
            case Kind.Fifty:
                // Sparse: the length is what matters, and a refusal must not read a byte of it.
                using (var s = new FileStream(path, FileMode.CreateNew))
                {
                    s.SetLength(50L * 1024 * 1024);
                }

                break;
            case Kind.Limit:
                File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', SmallFile.MaxBytes).ToArray());
                break;
        }

        var read = SmallFile.Read(path);

        Assert.Equal((status, reason), (read.Status, read.Reason));
        Assert.Equal(kind == Kind.Limit ? SmallFile.MaxBytes : null, read.Bytes?.Length);
    }

    /// <summary>
    /// A leading EF BB BF is dropped from the text, and C3 A9 decodes to é. The rejected rows hold
    /// A9 with no lead byte, ED A0 80 (surrogate U+D800, which UTF-8 forbids) and a final C3
    /// without its second byte.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { (byte)'"', 0xC3, 0xA9, (byte)'"' }, "\"é\"")]
    [InlineData(new byte[] { (byte)'"', 0xA9, (byte)'"' }, null)]
    [InlineData(new byte[] { (byte)'"', 0xED, 0xA0, 0x80, (byte)'"' }, null)]
    [InlineData(new byte[] { (byte)'"', 0xC3 }, null)]
    public void TryDecodeUtf8_Bytes_TextOnlyForValidUtf8(byte[] bytes, string? text)
    {
        bool ok = SmallFile.TryDecodeUtf8(bytes, out var decoded);

        Assert.Equal(text is not null, ok);
        Assert.Equal(text ?? string.Empty, decoded);
    }

    internal static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
