/*
 * Damages the save file, or makes writing it fail, and checks that bad files are moved aside, the
 * last good save survives and later saves still work. Most tests start from GoodSave or a crafted
 * byte array, write it to save.txt, and load the game scene again or call the saver directly. The
 * clock is set to a constant time in the constructor, because the names of files set aside contain
 * it. LoadGame replaces the shared game field on each load, so tests keep their own reference to
 * the scene they are checking.
 */
using System.Text;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

/// <summary>
/// Lives in the test assembly and outside the game's namespaces, so a save naming it refers to a
/// class that is no part of the game's save records.
/// </summary>
[Serializable]
public class ForeignRecord
{
    public int value_s = 5;
}

namespace Pelterfall.Game.Tests.Persistence
{
    /// <summary>A save file that cannot be read or written never costs the player the last good save.</summary>
    public class SaveFileFailureTests : IDisposable
    {
        static readonly DateTime Now = new(2026, 12, 23, 19, 40, 5);
        readonly TestHost test = new();
        SaveScene game = null!;
        /// <summary>
        /// Negative until the scene has been added to the build; after that it is the index to
        /// load.
        /// </summary>
        int gameIndex = -1;

        public SaveFileFailureTests() => test.Host.Clock.Set(Now);

        public void Dispose() => test.Dispose();

        string SavePath => Path.Combine(test.DataDirectory, "save.txt");

        /// <summary>
        /// The time stamp is Now written as date and time: 2026-12-23 19:40:05 gives
        /// 20261223-194005. Change both together.
        /// </summary>
        string AsidePath => Path.Combine(test.DataDirectory, "save.unreadable-20261223-194005.txt");

        SaveScene LoadGame()
        {
            // The scene is added once and later calls load it again by index. The lambda assigns
            // the field, so each load leaves its newly composed scene in game.
            if (gameIndex < 0)
                gameIndex = test.Host.Scenes.AddToBuild(new SceneDefinition("Game", scene => game = SaveScene.Compose(scene)));
            test.Host.Scenes.LoadNow(gameIndex);
            return game;
        }

        /// <summary>The bytes of a save with every record kind in it.</summary>
        byte[] GoodSave()
        {
            var scene = LoadGame();
            scene.Play();
            scene.Saver.SaveData();
            Assert.True(scene.Saver.WaitForSaves());
            return File.ReadAllBytes(SavePath);
        }

        /// <summary>
        /// One entity's entry in the graph: a map from component name to that component's record.
        /// </summary>
        static Dictionary<string, object> Entity(string component, object record) => new() { [component] = record };

        static readonly UpgradeCalculate.SaveData Wallet = new() { playerCoins_s = 40, Level_Power_s = 3 };

        /// <summary>
        /// Each case breaks a different level of the expected shape: the bytes themselves, the root
        /// type, the entity entry, or the record type under a component name. The values are
        /// functions, so a case's bytes are built only when its test runs.
        /// </summary>
        static readonly Dictionary<string, Func<byte[]>> Unreadable = new()
        {
            ["empty file"] = () => [],
            ["plain text"] = () => Encoding.UTF8.GetBytes("coins=1000000"),
            ["root is a list"] = () => ReferenceSerializer.Bytes(new List<string> { SaveScene.WalletId }),
            ["root is a text"] = () => ReferenceSerializer.Bytes(SaveScene.WalletId),
            ["entity entry is a record"] = () => ReferenceSerializer.Bytes(new Dictionary<string, object> { [SaveScene.WalletId] = Wallet }),
            ["record under another component"] = () => ReferenceSerializer.Bytes(
                new Dictionary<string, object> { [SaveScene.WalletId] = Entity("SkinButton", Wallet) }),
            ["big number as a record"] = () => ReferenceSerializer.Bytes(
                new Dictionary<string, object> { [SaveScene.WalletId] = Entity("UpgradeCalculate", new BigNumber(4, 2)) }),
            ["class of another library"] = () => ReferenceSerializer.Bytes(
                new Dictionary<string, object> { [SaveScene.WalletId] = Entity("UpgradeCalculate", new ForeignRecord()) }),
        };

        public static TheoryData<string> UnreadableNames => [.. Unreadable.Keys];

        [Theory]
        [MemberData(nameof(UnreadableNames))]
        public void An_unreadable_file_is_set_aside_once_logged_and_the_next_save_is_good(string name)
        {
            byte[] bad = Unreadable[name]();
            File.WriteAllBytes(SavePath, bad);

            var scene = LoadGame();

            // Zero coins show that nothing from the bad file reached the wallet, not even from
            // cases that hold a well-formed wallet record with 40 coins.
            Assert.Equal(BigNumber.Zero, scene.Wallet.playerCoins);
            Assert.False(File.Exists(SavePath));
            Assert.Equal(bad, File.ReadAllBytes(AsidePath));
            Assert.Single(test.Host.Log.RecentLines, line => line.StartsWith("save file could not be read"));

            scene.Play();
            scene.Saver.SaveData();
            Assert.True(scene.Saver.WaitForSaves());
            // Arguments are evaluated left to right, so the state of the played scene is taken
            // before the second load replaces it.
            Assert.Equal(scene.Saved(), LoadGame().Saved());
        }

        [Fact]
        public void A_truncated_save_is_set_aside()
        {
            byte[] good = GoodSave();
            File.WriteAllBytes(SavePath, good[..(good.Length / 2)]);

            // Loading the scene already reads the file and moves it aside, so LoadFile then finds
            // no save and returns an empty map.
            Assert.Empty(LoadGame().Saver.LoadFile());
            Assert.Equal(good.Length / 2, new FileInfo(AsidePath).Length);
        }

        [Fact]
        public void Files_set_aside_in_the_same_second_keep_separate_names()
        {
            var scene = LoadGame();
            File.WriteAllText(SavePath, "first");
            scene.Saver.LoadFile();
            // The clock still shows the same second, so this file would get the first one's name;
            // the -2 suffix keeps both.
            File.WriteAllText(SavePath, "second");
            scene.Saver.LoadFile();

            Assert.Equal("first", File.ReadAllText(AsidePath));
            Assert.Equal("second", File.ReadAllText(Path.Combine(test.DataDirectory, "save.unreadable-20261223-194005-2.txt")));
        }

        /// <summary>Writes the first half of what it is given, then fails as a full disk would.</summary>
        sealed class FailsHalfway(Stream inner) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                inner.Write(buffer, offset, count / 2);
                throw new IOException("No space left on device");
            }

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Half of each write gets through, rounded down, so a partial file really exists
                // when the exception comes. Both Write overloads do the same, whichever one the
                // writer calls.
                inner.Write(buffer[..(buffer.Length / 2)]);
                throw new IOException("No space left on device");
            }

            protected override void Dispose(bool disposing)
            {
                // Closes the wrapped temporary file too, so its handle is not left open after the
                // failed write.
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }

            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }

        [Fact]
        public void A_write_failing_halfway_keeps_the_previous_save_and_is_not_reported_as_saved()
        {
            byte[] good = GoodSave();
            var scene = LoadGame();
            var before = scene.Saved();
            test.Host.Files.OpenTemporary = path => new FailsHalfway(Pelterfall.Engine.Storage.DataFiles.DefaultOpenTemporary(path));
            // Makes the state differ from the saved one, so a write that wrongly got through would
            // show in the bytes and after the reload.
            scene.Wallet.playerCoins = 1;

            test.Host.AppQuit();

            Assert.Equal(good, File.ReadAllBytes(SavePath));
            Assert.False(File.Exists(SavePath + ".tmp"));
            var lines = test.Host.Log.RecentLines.TakeLast(2).ToArray();
            Assert.Equal("save failed, the previous save is kept: No space left on device", lines[0]);
            Assert.EndsWith("seconds...DATA NOT SAVED", lines[1]);
            // The one success line comes from GoodSave; the failed save on quitting must not add a
            // second.
            Assert.Equal(1, test.Host.Log.RecentLines.Count(l => l == "data saved"));
            Assert.Equal(before, LoadGame().Saved());
        }

        [Fact]
        public void A_forged_entry_count_is_refused_without_allocating_it()
        {
            byte[] save = GoodSave();
            var saver = LoadGame().Saver;
            // The root's pair array: BinaryArray, id 3, single-dimensional, rank 1, then its length.
            byte[] header = [0x07, 3, 0, 0, 0, 0, 1, 0, 0, 0];
            // The length follows the 10 header bytes. If the header is missing, IndexOf gives -1
            // and at becomes 9, which the next assert catches.
            int at = save.AsSpan().IndexOf(header) + header.Length;
            Assert.True(at >= header.Length);
            BitConverter.TryWriteBytes(save.AsSpan(at, 4), 100_000_000);
            File.WriteAllBytes(SavePath, save);

            // Counts this thread's allocations only, so the difference covers the LoadFile call.
            // The saver was fetched before the file was altered, which keeps scene loading out of
            // the figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var root = saver.LoadFile();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Assert.Empty(root);
            // The limit is 16,777,216 bytes, while an array for 100,000,000 entries would need at
            // least 100,000,000 even at one byte each.
            Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
        }

        [Fact]
        public void An_oversized_file_is_refused()
        {
            var saver = LoadGame().Saver;
            // 3,145,728 bytes with a good save at the front and zeros after it, so the opening
            // bytes alone give no reason to refuse it.
            byte[] huge = new byte[3 << 20];
            GoodSave().CopyTo(huge, 0);
            File.WriteAllBytes(SavePath, huge);

            Assert.Empty(saver.LoadFile());
            Assert.True(File.Exists(AsidePath));
        }

        [Fact]
        public void Truncations_and_byte_flips_of_a_real_save_never_escape_the_loader()
        {
            byte[] good = GoodSave();
            var scene = LoadGame();
            // A constant seed repeats the same flips on each run for the same save bytes.
            var random = new Random(6);
            var cases = new List<byte[]>();
            for (int length = 0; length < good.Length; length += 2)
                cases.Add(good[..length]);
            for (int i = 0; i < 2500; i++)
            {
                byte[] flipped = (byte[])good.Clone();
                // The mask runs from 1 to 255, since 256 is excluded. A mask of 0 would leave the
                // byte as it was and test nothing.
                flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
                cases.Add(flipped);
            }

            // The work a damaged file can cause is bounded by what the loader allocates for it: never more than twice the largest file it takes.
            long most = 0;
            foreach (var bytes in cases)
            {
                File.WriteAllBytes(SavePath, bytes);
                long before = GC.GetAllocatedBytesForCurrentThread();
                // An exception escaping from here fails the test, which is the main check of the
                // loop.
                scene.Saver.LoadData();
                most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
                // With the clock standing still, files left here would pile up under numbered
                // names and make later cases depend on earlier ones.
                foreach (var aside in Directory.GetFiles(test.DataDirectory, "save.unreadable-*")) File.Delete(aside);
            }

            Assert.True(most < 2 << 20, $"one load allocated {most} bytes");
            // A flip the loader accepts can leave its file in place; removing it lets the final
            // round start without a save.
            File.Delete(SavePath);
            scene = LoadGame();
            scene.Play();
            scene.Saver.SaveData();
            Assert.True(scene.Saver.WaitForSaves());
            Assert.Equal(scene.Saved(), LoadGame().Saved());
        }
    }
}
