using System.Text;
using Pelterfall.Engine.Storage;

namespace Pelterfall.Engine.Tests.Storage;

/// <summary>
/// A read while a background write of the same file is still on its way gets the bytes asked for,
/// without waiting for the disk; once the write has ended, the read gets what the disk kept.
/// </summary>
public class ReadDuringWriteTests
{
    private static readonly byte[] Old = Encoding.UTF8.GetBytes("old save");
    private static readonly byte[] New = Encoding.UTF8.GetBytes("new save, longer");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_read_during_a_write_gets_the_new_bytes_at_once_and_after_it_what_the_disk_kept(bool writeSucceeds)
    {
        using var test = new TestHost();
        var files = test.Host.Files;
        var file = files.Get("save.txt");
        Assert.True(file.Write(Old, out _));
        using var release = new ManualResetEventSlim();
        files.OpenTemporary = path =>
        {
            release.Wait();
            return writeSucceeds ? DataFiles.DefaultOpenTemporary(path) : throw new IOException("disk full");
        };

        file.WriteInBackground(New);
        // Held before the disk: a read that waited for the write would never return.
        var during = Task.Run(() => file.Read(1000));
        bool returned = await Task.WhenAny(during, Task.Delay(TimeSpan.FromSeconds(30))) == during;
        Assert.Equal(Old, File.ReadAllBytes(file.Path));
        release.Set();
        Assert.True(returned, "the read waited for the write");
        Assert.Equal(New, (await during).Bytes);

        Assert.Equal(writeSucceeds, file.WaitForWrites());
        var after = file.Read(1000);
        Assert.Equal(writeSucceeds ? New : Old, after.Bytes);
        Assert.Equal(after.Bytes, File.ReadAllBytes(file.Path));
    }
}
