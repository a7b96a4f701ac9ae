/*
 * Feeds damaged copies of one valid save to the reader and requires a result instead of an
 * exception. Inputs produces the damaged bytes, either every shorter prefix or thousands of random
 * byte flips, and the test writes each accepted map back through the writer.
 */
using Pelterfall.Engine.Serialization;
using static Pelterfall.Engine.Tests.Serialization.SaveFixtures;

namespace Pelterfall.Engine.Tests.Serialization;

public class NrbfFuzzTests
{
    static readonly byte[] SaveFile = Reference(Graphs["shared objects"]());
    static readonly NrbfAllowList Allow = AllowList();

    public static TheoryData<string> Damage => ["truncations", "byte flips"];

    // Whatever the damage, the reader answers with a result, and what it accepts can be saved again.
    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_never_throw(string damage)
    {
        // A fixed seed repeats the same flips on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        int accepted = 0;
        foreach (var input in Inputs(damage, random))
        {
            var result = NrbfMapReader.Read(input, Allow);
            Assert.Equal(result.Succeeded, result.Failure == NrbfReadFailure.None);
            if (result.Succeeded)
            {
                accepted++;
                NrbfMapWriter.ToBytes(result.Root);
            }
        }
        // Flips in numbers and text still decode; no truncation does.
        Assert.True(damage == "byte flips" ? accepted > 0 : accepted == 0, $"{accepted} accepted");
    }

    static IEnumerable<byte[]> Inputs(string damage, Random random)
    {
        if (damage == "truncations")
        {
            // Stops one byte short of the full length, so the intact file is never among the
            // truncations.
            for (int length = 0; length < SaveFile.Length; length++)
                yield return SaveFile[..length];
            yield break;
        }
        for (int i = 0; i < 3000; i++)
        {
            byte[] input = [.. SaveFile];
            // One to three flips per copy. The XOR mask is 1 to 255, never 0, so each flip really
            // changes its byte.
            int flips = 1 + random.Next(3);
            for (int f = 0; f < flips; f++)
                input[random.Next(input.Length)] ^= (byte)(1 + random.Next(255));
            yield return input;
        }
    }
}
