/*
 * Takes one genuine save and settings pair, derives a long series of damaged variants from it, and
 * starts the game once on each. Corpus pairs a damaged file with the intact other one and states
 * what should become of both; StartUp gathers what a run showed in a StartUpRun, and Check
 * compares the two and returns the first mismatch as text. The genuine bytes are written once and
 * shared by all cases, so code that damages them works on copies. A run on the undamaged pair
 * comes before the cases, because only log lines absent from it count against them.
 */
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Content;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Persistence;

/// <summary>
/// Damaged saves and settings files, made from a save and a settings file the game wrote, each
/// through the game's own start-up (boot scene, then the game scene) in a fresh data folder: the
/// start-up finishes, the damaged file is set aside unchanged or its bad value replaced, with one
/// log line for it, and the next save can be read back.
/// </summary>
public class DamagedFileCorpusTests
{
    /// <summary>What a damaged file must come to.</summary>
    public enum Outcome
    {
        /// <summary>Moved aside byte for byte, one line, the game starts from nothing.</summary>
        SetAside,
        /// <summary>Read; one bad value replaced by its default with one line.</summary>
        Defaulted,
        /// <summary>Read as it is, no line.</summary>
        Kept,
        /// <summary>A random change that may still be a valid file: read as it is or set aside.</summary>
        Either,
    }

    /// <summary>
    /// Save and Settings are the bytes placed in the data folder, and each has an outcome of its
    /// own. DefaultedKey names the setting that must fall back and is null unless SettingsOutcome
    /// is Defaulted.
    /// </summary>
    public sealed record Damage(string Name, byte[] Save, byte[] Settings, Outcome SaveOutcome, Outcome SettingsOutcome, string? DefaultedKey = null);

    const string SaveName = SavingLoadingTest.SaveFileName;
    const string SettingsName = SettingsStore.FileName;

    /// <summary>
    /// Made on first use and then kept, since writing the pair takes a whole game run. The arrays
    /// are shared, so changing them in place would spoil later cases.
    /// </summary>
    static readonly Lazy<(byte[] Save, byte[] Settings)> Real = new(WriteRealFiles);

    /// <summary>
    /// The first day is stored in the genuine settings file, while the cases run under the later
    /// clock. The two must differ, or a kept first day could not be told from one replaced by the
    /// present.
    /// </summary>
    static readonly DateTime FirstLaunch = new(2026, 12, 20, 9, 30, 0);
    static readonly DateTime TestClockNow = new(2026, 12, 25, 10, 0, 0);

    /// <summary>A save and settings file as the game writes them for a player four levels in.</summary>
    static (byte[] Save, byte[] Settings) WriteRealFiles()
    {
        using var game = new GameSceneFixture();
        game.Host.Clock.Set(FirstLaunch);
        game.StartGameScene(finishedLevels: 4);
        var wallet = game.Find<UpgradeCalculate>();
        (wallet.playerCoins, wallet.Level_Length, wallet.Level_Conveyor, wallet.Level_Multiplier) = (new BigNumber(1.25, 5), 3, 2, 1);
        game.Find<Ball_Skins>().levelsCompleted = 4;
        // Check expects exactly this pair, level 4 and path 1, from a settings file that was kept.
        // Both differ from zero, so a fallback of either one shows.
        game.Host.Settings.SetInt(GameManager.CurrentLevelKey, 4);
        game.Host.Settings.SetInt(GameManager.LevelPathNumberKey, 1);
        game.Find<SavingLoadingTest>().SaveData();
        // The files are read straight from the disk below, so the pending writes have to be
        // finished first.
        Assert.True(game.Host.Files.WaitForWrites());
        return (File.ReadAllBytes(Path.Combine(game.DataDirectory, SaveName)), File.ReadAllBytes(Path.Combine(game.DataDirectory, SettingsName)));
    }

    static IEnumerable<Damage> Corpus()
    {
        // The file that is not under test stays genuine and must come out as Kept, which also
        // shows that damage to one file does not cost the player the other.
        var (save, settings) = Real.Value;
        foreach (var (name, bytes, outcome) in DamagedSaves(save))
            yield return new Damage("save: " + name, bytes, settings, outcome, Outcome.Kept);
        foreach (var (name, bytes, outcome, key) in DamagedSettings(settings))
            yield return new Damage("settings: " + name, save, bytes, Outcome.Kept, outcome, key);
    }

    static IEnumerable<(string, byte[], Outcome)> DamagedSaves(byte[] save)
    {
        for (int i = 0; i < 40; i++)
        {
            // The cuts run from 0 bytes, an empty file, to 39/40 of the length and never reach the
            // whole save: 4,000 bytes would give 0, 100, 200 and so on to 3,900.
            int length = (int)((long)save.Length * i / 40);
            yield return ($"cut to {length} bytes", save[..length], Outcome.SetAside);
        }

        // The fixed seed repeats the same damage on each run, so a failure that names an offset
        // can be reproduced. An extra draw from this generator changes all the cases after it.
        var random = new Random(15);
        for (int i = 0; i < 150; i++)
        {
            byte[] flipped = (byte[])save.Clone();
            int at = random.Next(flipped.Length);
            // The draw starts at 1 because an XOR with 0 would leave the byte, and so the file,
            // unchanged.
            flipped[at] ^= (byte)random.Next(1, 256);
            yield return ($"byte {at} flipped", flipped, Outcome.Either);
        }

        // Counts and lengths are little-endian 32-bit numbers; a forged one may claim anything.
        int[] forged = [int.MaxValue, int.MinValue, -1, 0x10000000, 0];
        for (int i = 0; i < 30; i++)
        {
            byte[] copy = (byte[])save.Clone();
            // The upper bound of Next is exclusive, so four bytes always fit from here. Thirty
            // rounds over five forged values place each value six times.
            int at = random.Next(copy.Length - 4);
            BitConverter.TryWriteBytes(copy.AsSpan(at, 4), forged[i % forged.Length]);
            yield return ($"bytes {at}-{at + 3} forged as {forged[i % forged.Length]}", copy, Outcome.Either);
        }

        // One letter of a name the reader relies on, as a single flip makes it.
        foreach (var name in new[] { "KeyValuePairs", "UpgradeCalculate+SaveData", "Ball_Skins+SaveData", "SkinButton+SaveData", "mantissa", "exponent", "Level_Length_s", "hasPlayed_s", "playedForDays_s", "HashSize", "Comparer" })
        {
            byte[] copy = (byte[])save.Clone();
            int at = copy.AsSpan().IndexOf(Encoding.ASCII.GetBytes(name));
            // IndexOf gives -1 for a missing name, and the flip below would then hit an unrelated
            // byte or fall outside the array. Failing here says that the list of names no longer
            // matches what the game writes.
            Assert.True(at >= 0, $"the save holds no '{name}'");
            // Flipping the lowest bit alters the last character and leaves the length alone: the
            // final letter of "mantissa" goes from 0x61 to 0x60. Any recorded length still fits,
            // so only the name itself can give the damage away.
            copy[at + name.Length - 1] ^= 0x01;
            yield return ($"record name '{name}' misspelt", copy, Outcome.SetAside);
        }

        foreach (var (name, bytes) in OutOfRangeSaves(save))
            yield return (name, bytes, Outcome.SetAside);
        // The accepted side of the limits that OutOfRangeSaves oversteps: there MaxSavedLevel + 1
        // and an exponent of 309 must be refused, here MaxSavedLevel and 308 must load.
        yield return ("a wallet of 10^308 and upgrade levels at the highest a save may hold", Rewrite(save, wallet => wallet with
        {
            playerCoins_s = new BigNumber(9.99, 308),
            Level_Length_s = UpgradeCalculate.MaxSavedLevel,
            Level_Conveyor_s = UpgradeCalculate.MaxSavedLevel,
            Level_MaxBalls_s = UpgradeCalculate.MaxSavedLevel,
            Level_Multiplier_s = UpgradeCalculate.MaxSavedLevel,
        }), Outcome.Kept);

        foreach (var (name, rename) in new (string, Func<string, string>)[]
        {
            ("a letter outside hexadecimal", id => "u" + id[1..]),
            ("capitals", id => id.ToUpperInvariant()),
            ("no hyphens", id => id.Replace("-", "")),
        })
        {
            var renamed = SaveFileFormat.Read(save, out _)!;
            // An identifier with a lower-case letter is needed, because capitals would otherwise
            // leave it as it was; the entry would then be written onto itself and removed, which
            // tests something else. The entity is stored under its new name before the old entry
            // goes, as it is fetched through the old one.
            string first = renamed.Keys.First(id => id.Any(char.IsAsciiLetterLower));
            renamed[rename(first)] = renamed[first];
            renamed.Remove(first);
            yield return ($"an entity identifier with {name}", SaveFileFormat.Encode(renamed), Outcome.SetAside);
        }
        yield return ("no entity at all", SaveFileFormat.Encode([]), Outcome.SetAside);
        var root = SaveFileFormat.Read(save, out _)!;
        // This and the empty save above are properly encoded, so they have to be turned down for
        // what they contain, not because decoding fails.
        root[root.Keys.First()] = new Dictionary<string, object>();
        yield return ("an entity without a record", SaveFileFormat.Encode(root), Outcome.SetAside);
    }

    static IEnumerable<(string, byte[])> OutOfRangeSaves(byte[] save)
    {
        // The values just outside the range, -1 and the maximum plus one, catch a limit that is
        // off by one; the two huge ones stand for levels that would be costly to play. Each case
        // changes one field, so a failure names the field whose check is missing.
        foreach (int level in new[] { -1, UpgradeCalculate.MaxSavedLevel + 1, 1_000_000_000, int.MaxValue })
        {
            yield return ($"Level_Length_s {level}", Rewrite(save, w => w with { Level_Length_s = level }));
            yield return ($"Level_Balls_s {level}", Rewrite(save, w => w with { Level_Balls_s = level }));
            yield return ($"Level_Power_s {level}", Rewrite(save, w => w with { Level_Power_s = level }));
            yield return ($"Level_Size_s {level}", Rewrite(save, w => w with { Level_Size_s = level }));
            yield return ($"Level_Conveyor_s {level}", Rewrite(save, w => w with { Level_Conveyor_s = level }));
            yield return ($"Level_MaxBalls_s {level}", Rewrite(save, w => w with { Level_MaxBalls_s = level }));
            yield return ($"Level_Multiplier_s {level}", Rewrite(save, w => w with { Level_Multiplier_s = level }));
        }
        yield return ("hasPlayed_s -1", Rewrite(save, w => w with { hasPlayed_s = -1 }));
        (double, long)[] wallets = [(double.NaN, 0), (double.PositiveInfinity, 0), (double.NegativeInfinity, 0), (-5, 0), (5, long.MinValue), (5, long.MaxValue), (12, 3), (0.5, 0), (0, 7), (1, 309)];
        // Besides values that are not finite or are negative, the pairs break the normal form: 12
        // and 0.5 lie outside a mantissa of at least 1 and below 10, zero goes with an exponent
        // other than 0, and 309 is one past the highest exponent accepted.
        foreach (var (mantissa, exponent) in wallets)
            yield return ($"a wallet of ({mantissa}, {exponent})", Rewrite(save, w => w with { playerCoins_s = new BigNumber { mantissa = mantissa, exponent = exponent } }));
        yield return ("skinNumber_s -1", RewriteSkins(save, s => s with { skinNumber_s = -1 }));
        yield return ("levelsCompleted_s -1", RewriteSkins(save, s => s with { levelsCompleted_s = -1 }));
        yield return ("playedForDays_s NaN", RewriteSkins(save, s => s with { playedForDays_s = double.NaN }));
    }

    /// <summary>
    /// Records of other types are handed back as they are, so the result differs from the genuine
    /// save in the wallet alone.
    /// </summary>
    static byte[] Rewrite(byte[] save, Func<UpgradeCalculate.SaveData, UpgradeCalculate.SaveData> change) =>
        RewriteRecords(save, record => record is UpgradeCalculate.SaveData wallet ? change(wallet) : record);

    static byte[] RewriteSkins(byte[] save, Func<Ball_Skins.SaveData, Ball_Skins.SaveData> change) =>
        RewriteRecords(save, record => record is Ball_Skins.SaveData skins ? change(skins) : record);

    static byte[] RewriteRecords(byte[] save, Func<object, object> change)
    {
        // Decoding and encoding again yields a well-formed file around the changed record. A save
        // that cannot be read here is a fault in the test's input, so it throws with the reader's
        // reason.
        var root = SaveFileFormat.Read(save, out string problem) ?? throw new InvalidOperationException(problem);
        foreach (var entity in root.Values.Cast<Dictionary<string, object>>())
            foreach (var component in entity.Keys.ToList())
                entity[component] = change(entity[component]);
        return SaveFileFormat.Encode(root);
    }

    static IEnumerable<(string, byte[], Outcome, string?)> DamagedSettings(byte[] settings)
    {
        // The step is at least 1, because a file shorter than 25 bytes would otherwise give a step
        // of 0 and a loop without end.
        for (int length = 0; length < settings.Length; length += Math.Max(1, settings.Length / 25))
            yield return ($"cut to {length} bytes", settings[..length], Outcome.SetAside, null);

        var random = new Random(16);
        for (int i = 0; i < 40; i++)
        {
            byte[] flipped = (byte[])settings.Clone();
            int at = random.Next(flipped.Length);
            flipped[at] ^= (byte)random.Next(1, 256);
            yield return ($"byte {at} flipped", flipped, Outcome.Either, null);
        }

        // A mark in front of otherwise valid text is no damage: the file must load with its values
        // and without a log line.
        yield return ("a byte-order mark", [0xEF, 0xBB, 0xBF, .. settings], Outcome.Kept, null);
        foreach (var (name, bad) in new (string, byte[])[]
        {
            ("a byte that starts no character", [0xFF]),
            ("a lone continuation byte", [0x80]),
            ("an over-long slash", [0xC0, 0xAF]),
            ("a character cut short", [0xE2, 0x82]),
            ("a surrogate half", [0xED, 0xA0, 0x80]),
        })
        {
            // Inside the first text value.
            int at = settings.AsSpan().IndexOf("\": \""u8) + 4;
            // The match is four bytes long and ends with the opening quote, so the bad bytes land
            // just inside the string. The JSON around them stays whole and only the encoding is
            // wrong.
            yield return ($"invalid UTF-8: {name}", [.. settings[..at], .. bad, .. settings[at..]], Outcome.SetAside, null);
        }
        // A short string in the same place, "5" below, costs only that value; at this length the
        // whole file must be refused.
        yield return ("a value of 200 kilobytes", Settings(settings, GameManager.CurrentLevelKey, JsonSerializer.Serialize(new string('9', 200_000))), Outcome.SetAside, null);

        // Each value is valid JSON, so the file itself survives. The wrong kinds, a date that does
        // not exist and a null must cost only this key.
        foreach (var value in new[] { "12345", "\"yesterday\"", "\"2026-13-45T99:00:00\"", "null" })
            yield return ($"DateInitialized {value}", Settings(settings, DaysPassed.DateInitializedKey, value), Outcome.Defaulted, DaysPassed.DateInitializedKey);
        // Whole numbers can be wrong too: -3 is below the range, 2147483647 fits an int but is no
        // acceptable level, and 99999999999 does not fit 32 bits. Both keys get the same list, as
        // each is read and checked separately.
        foreach (var value in new[] { "\"5\"", "-3", "2147483647", "99999999999", "4.5", "true", "null", "[4]", "{ \"level\": 4 }" })
        {
            yield return ($"currentLevel {value}", Settings(settings, GameManager.CurrentLevelKey, value), Outcome.Defaulted, GameManager.CurrentLevelKey);
            yield return ($"levelPathNumber {value}", Settings(settings, GameManager.LevelPathNumberKey, value), Outcome.Defaulted, GameManager.LevelPathNumberKey);
        }
    }

    /// <summary>The settings file with <paramref name="key"/> holding the JSON <paramref name="value"/>.</summary>
    static byte[] Settings(byte[] settings, string key, string value)
    {
        var text = Encoding.UTF8.GetString(settings);
        // The other properties keep their raw text, so nothing but the chosen value changes. The
        // value goes in unquoted and unchecked, which is why callers pass JSON with its own
        // quotes. The key must already be in the file, since a missing one is not added.
        var json = JsonDocument.Parse(text).RootElement.EnumerateObject()
            .Select(p => p.Name == key ? $"\"{p.Name}\": {value}" : $"\"{p.Name}\": {p.Value.GetRawText()}");
        return Encoding.UTF8.GetBytes("{ " + string.Join(", ", json) + " }");
    }

    [Fact]
    public void Every_damaged_file_is_set_aside_or_defaulted_with_one_line_and_the_next_save_is_good()
    {
        var cases = Corpus().ToList();
        // Lines an undamaged start-up logs are normal and are taken out of each later run. The
        // match is on the whole line.
        var baseline = StartUp(Real.Value.Save, Real.Value.Settings).Lines.ToHashSet();
        var failures = new List<string>();
        // Ten failures tell enough; stopping there also keeps a broken range check from reaching the absurd levels.
        foreach (var damage in cases.TakeWhile(_ => failures.Count < 10))
        {
            var run = StartUp(damage.Save, damage.Settings);
            string? wrong = Check(damage, run, baseline);
            if (wrong != null) failures.Add($"{damage.Name}: {wrong}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases.Count} damaged files went wrong:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Level, Path, Wallet, StartDate, Aside and SaveLeft describe the game after start-up and
    /// before its next save; the two Readable flags describe the files after it.
    /// </summary>
    sealed record StartUpRun(List<string> Lines, Dictionary<string, byte[]> Aside, bool SaveLeft, int Level, int Path,
        UpgradeCalculate.SaveData Wallet, DateTime StartDate, bool NextSaveReadable, bool NextSettingsReadable, long AllocatedBytes);

    /// <summary>Starts the game over a fresh folder holding the two files, then saves once.</summary>
    static StartUpRun StartUp(byte[] save, byte[] settings)
    {
        string folder = TestHost.NewDataDirectory();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SaveName), save);
        File.WriteAllBytes(Path.Combine(folder, SettingsName), settings);

        // The count covers all threads and is closed before the test's own reading and saving, so
        // it measures the start-up and little else.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        using var game = new GameSceneFixture(folder);
        // Set before the first frame runs, so a first day that has to be replaced during start-up
        // takes this moment, which Check compares exactly.
        game.Host.Clock.Set(TestClockNow);
        Assert.True(game.Host.RunUntil(() => game.GameSceneLoads == 1, 5f), "the game scene never came");
        game.Host.Frame();
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        var manager = game.Find<GameManager>();
        var wallet = (UpgradeCalculate.SaveData)game.Find<UpgradeCalculate>().CaptureState();
        var aside = Directory.GetFiles(folder, "*.unreadable-*").ToDictionary(f => System.IO.Path.GetFileName(f)!, File.ReadAllBytes);
        // Has to be asked before SaveData below, which writes a new file under the same name and
        // would hide that the damaged one was moved.
        bool saveLeft = File.Exists(Path.Combine(folder, SaveName));
        var lines = game.Host.Log.RecentLines.ToList();

        game.Find<SavingLoadingTest>().SaveData();
        Assert.True(game.Host.Files.WaitForWrites());
        bool nextSave = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(folder, SaveName)), out _) != null;
        bool nextSettings;
        // Unparsable settings become a false flag instead of an exception, so the failure is
        // reported under the name of its damage and the other cases still run.
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, SettingsName)));
            nextSettings = json.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            nextSettings = false;
        }
        return new StartUpRun(lines, aside, saveLeft, manager.LevelNumber, manager.levelPathNumber, wallet, DaysPassed.startDate, nextSave, nextSettings, allocated);
    }

    static string? Check(Damage damage, StartUpRun run, HashSet<string> baseline)
    {
        // Returns null when all is well. The branches below add up the log lines and set-aside
        // files the damage accounts for, and the end compares both totals: a refused save should
        // come to one line and one file, a defaulted setting to one line and no file.
        if (!run.NextSaveReadable) return "the next save cannot be read";
        if (!run.NextSettingsReadable) return "the next settings file cannot be read";
        // A file read whole, a scene built: tens of megabytes would mean a forged size was believed.
        if (run.AllocatedBytes > 64L << 20) return $"start-up allocated {run.AllocatedBytes} bytes";

        var lines = run.Lines.Where(l => !baseline.Contains(l)).ToList();
        int expectedLines = 0;
        int expectedAside = 0;

        // For Either, what happened to the file decides which outcome it is held to, and that
        // outcome is then checked in full.
        var save = Resolve(damage.SaveOutcome, run.SaveLeft);
        if (save == Outcome.SetAside)
        {
            if (run.SaveLeft) return "the save was not set aside";
            if (!run.Aside.Any(a => a.Key.StartsWith("save.") && a.Value.AsSpan().SequenceEqual(damage.Save))) return "the save set aside is not the damaged file";
            // The genuine save holds coins and a Level_Length of 3, so zero in both shows that
            // nothing from the refused file reached the wallet.
            if (run.Wallet.playerCoins_s != BigNumber.Zero || run.Wallet.Level_Length_s != 0) return "a set-aside save was still played";
            if (!lines.Any(l => l.StartsWith("save file could not be read"))) return "no line about the save";
            expectedLines++;
            expectedAside++;
        }
        else if (!run.SaveLeft)
        {
            return "the save was set aside";
        }
        else if (SavedWallet(damage.Save) is { } saved && !run.Wallet.Equals(saved))
        {
            // A save that is read is also played. (A flip from one hexadecimal digit to another in an
            // identifier makes a valid save of some other entity; nothing can tell it from one.)
            return $"the save restored {run.Wallet.playerCoins_s} coins, not the {saved.playerCoins_s} it holds";
        }

        bool settingsAside = run.Aside.Keys.Any(name => name.StartsWith("settings."));
        var settings = Resolve(damage.SettingsOutcome, !settingsAside);
        if (settings == Outcome.SetAside)
        {
            if (!settingsAside) return "the settings file was not set aside";
            if (!run.Aside.Any(a => a.Key.StartsWith("settings.") && a.Value.AsSpan().SequenceEqual(damage.Settings))) return "the settings file set aside is not the damaged file";
            if (!lines.Any(l => l.StartsWith("settings file"))) return "no line about the settings file";
            expectedLines++;
            expectedAside++;
        }
        else if (damage.SettingsOutcome == Outcome.Defaulted)
        {
            // The genuine file gives (4, 1). Losing the level leaves (0, 1), losing the path (4,
            // 0), and losing the first day touches neither, so a fallback that spreads to a
            // neighbouring value is caught.
            var expected = damage.DefaultedKey switch
            {
                GameManager.CurrentLevelKey => (0, 1),
                GameManager.LevelPathNumberKey => (4, 0),
                _ => (4, 1),
            };
            if ((run.Level, run.Path) != expected) return $"the settings gave level {run.Level}, path {run.Path}, not {expected}";
            if (damage.DefaultedKey == DaysPassed.DateInitializedKey && run.StartDate != TestClockNow) return $"the first day is {run.StartDate}, not now";
            if (lines.Count(l => l.Contains(damage.DefaultedKey!)) != 1) return $"not one line about {damage.DefaultedKey}";
            expectedLines++;
        }
        else if (damage.SettingsOutcome == Outcome.Kept && ((run.Level, run.Path) != (4, 1) || run.StartDate != FirstLaunch))
        {
            return $"the settings gave level {run.Level}, path {run.Path}, first day {run.StartDate}";
        }
        else if (damage.SettingsOutcome == Outcome.Either && lines.Count == expectedLines + 1)
        {
            // A flip the reader cannot see (a digit, a letter of a key) is read as it is; one it can see costs that value and one line.
            expectedLines++;
        }

        // The exact total catches what the branches do not look for, such as a second line about
        // the same damage or a complaint about the intact file.
        if (lines.Count != expectedLines) return $"{lines.Count} new log lines, not {expectedLines}: " + string.Join(" | ", lines);
        if (run.Aside.Count != expectedAside) return $"{run.Aside.Count} files set aside, not {expectedAside}";
        return null;
    }

    // A random change either still decodes (then it is kept) or does not (then it is set aside).
    static Outcome Resolve(Outcome expected, bool left) =>
        expected != Outcome.Either ? expected : left ? Outcome.Kept : Outcome.SetAside;

    /// <summary>The wallet's record under the game's own identifier for it, if the save holds one there.</summary>
    static UpgradeCalculate.SaveData? SavedWallet(byte[] save) =>
        SaveFileFormat.Read(save, out _) is { } root && root.TryGetValue(EconomyScenePart.ProgressEntityId, out var entity)
            && ((Dictionary<string, object>)entity).TryGetValue(nameof(UpgradeCalculate), out var record)
            ? (UpgradeCalculate.SaveData)record
            : null;
}
