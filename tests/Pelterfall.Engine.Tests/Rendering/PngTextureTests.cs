/*
 * Checks Texture2D.FromPng against small PNG files embedded as base64, covering several colour
 * types, bit depths, row filters and interlacing. Files pairs each picture with its expected
 * pixels, and TopRowFirst turns a decoded texture into the same hex form so the two can be
 * compared as strings. FirstFile hands the plainest row to the orientation test and to
 * BrokenFiles, which damages copies of it to check refusals.
 */
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class PngTextureTests
{
    // A 5 × 4 picture with saturated, mixed and half-transparent pixels, as RGBA, top row first.
    private const string Source =
        "ff0000ff00ff00ff0000ffffffffffff000000ff0a141e7fc86432ff112233fffaf0e6ff808080ff" +
        "010203ff5a5046ff3ca0dcff214263400080ffffff8000ff05fa05ff4d4d4dff7b2d43ff0909c8ff";

    // The files came from two independent encoders (an image tool and a hand-written filter
    // script); the expected pixels are what the image tool reads back from each file, except for
    // the 16-bit files, where each channel keeps its high byte.
    public static TheoryData<string, string, string> Files => new()
    {
        { "rgba, filter none", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAVElEQVR42mP4z8DwHwwZ/oMBA4jPJSJXfyLF6L+gkvH/Xx+e/W9oaPjPwMjE/D8qwO2/zYI7/xWdkh0YGoCq/zcw/Gf9xfrf19f3f7Wu839OzhP/AcB4KRqvvZ2FAAAAAElFTkSuQmCC", Source },
        { "rgba, filter sub", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAWUlEQVR42mP8z8DwnxFIMACJ/0CakZGRgZFLRK5+X4BIg+c+RoaX5zYztE2YBZRgYv4f6efM8ChgGsPTRe2O9+3m7Gf838Dwn62KlcEj2INB78E3hr47rQwAmCgd2v7jh3AAAAAASUVORK5CYII=", Source },
        { "rgba, filter up", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAVklEQVR42mP6z8DwHwwZ/oMBA5DBxC0i13Ai1YhBUMmE4ffH5wwNDQ0MTN/fPW2Y9EaEQbtuJYN6UK1jA0M9A9O/ur8Mq1ftZxBcW8gQ9frBfs7OkwwAD8kkMzwfnYgAAAAASUVORK5CYII=", Source },
        { "rgba, filter average", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAX0lEQVR42gFUAKv/A/8AAP+B/wCAAIH/gP//gICBgYGAA4sUHgDD2yNArfCbAHJgTQADCA0AA/z49MD2HSwAB2egAIZ6gkGwH45gA/9//4BZkuIALYDdAETm62DMsycAKd4lHctRfKwAAAAASUVORK5CYII=", Source },
        { "rgba, filter paeth", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAWklEQVR42mP5z8DwnxFIMACJ/0CakZGRgYVbRK7hRKpIg6eSCcPvj5sZGhoaGFi+v3vaMOmNBoN23TQG9aBax/t2c/az/Kv7y8BWtZ/BI7iQwf71t/19nScZAOPsIK3UvFHNAAAAAElFTkSuQmCC", Source },
        { "rgba, interlaced", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAAExNMXWAAAAWUlEQVQI1yXEoQ5AYBiG0fdnAs2mEnSFqphN+zdZdheC71LcDRchyyYqj+CEIySkP5ALQtrtRAZOCITcNA7sT94pyYr1mGvSsuG9L8wMYSJ6I7z3LFVPHB98Yz0oLz5ZAYQAAAAASUVORK5CYII=", Source },
        { "rgba, 16 bits", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAEEAYAAAAWoykDAAAAgUlEQVQI103JIQqEUBhF4avygjbBLGi3aDWIgu2B2aq7MPgvxeW4CLPZbDlTBmYOfOkIJAl+JP6Svj9JsizP9/0817WuIU3LsmngfZ/nvsHMzAwUBGEYRTDP0zSO0LbHcV1QFH2/LF0nmQEIzCRw7n2dA++99x62raqGAeI4js8TPljxUjPwM7cIAAAAAElFTkSuQmCC", Source },
        { "rgb", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAIAAADJUWIXAAAAS0lEQVQI1wFAAL//AP8AAAD/AAAA/////wAAAAAECQ7IZDIRIjP68OaAgIAAAQIDWlBGPKDcCBAYAID/AP+AAAX6BU1NTXstQwkJyMjOFbYHpPFgAAAAAElFTkSuQmCC",
            "ff0000ff00ff00ff0000ffffffffffff000000ff04090effc86432ff112233fffaf0e6ff808080ff010203ff5a5046ff3ca0dcff081018ff0080ffffff8000ff05fa05ff4d4d4dff7b2d43ff0909c8ff" },
        { "rgb with a transparent key colour", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAIAAADJUWIXAAAABnRSTlMAAAAAAABupgeRAAAAS0lEQVQI1wFAAL//AP8AAAD/AAAA/////wAAAAAECQ7IZDIRIjP68OaAgIAAAQIDWlBGPKDcCBAYAID/AP+AAAX6BU1NTXstQwkJyMjOFbYHpPFgAAAAAElFTkSuQmCC",
            "ff0000ff00ff00ff0000ffffffffffff0000000004090effc86432ff112233fffaf0e6ff808080ff010203ff5a5046ff3ca0dcff081018ff0080ffffff8000ff05fa05ff4d4d4dff7b2d43ff0909c8ff" },
        { "rgb, 16 bits", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAEEAIAAACZwb5UAAAAdklEQVQI12P4/5+BgYGBgQFBQwCEx8DKwMXAz3DiREqKkZGgoJKSsfGvXx8+PHvW0NDQ0NDA/J/xL9Mf5m/fZGV1dNjZ09MXLMjd5nHTXHDPDIsPm90Y/v9vaGBgYGX99YuV1dfX19fXt7paV9fZmZOTk/PECQDB9jA1VFbxTwAAAABJRU5ErkJggg==",
            "ff0000ff00ff00ff0000ffffffffffff000000ff050a0fffc86432ff112233fffaf0e6ff808080ff010203ff5a5046ff3ca0dcff081018ff0080ffffff8000ff05fa05ff4d4d4dff7b2d43ff0909c8ff" },
        { "gray", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAAAAABjWKqcAAAAIUlEQVQI12Mw2yb0n4H5u+CdJA7mH2LhtfyME5VnfroOAGlGCVpZuf6RAAAAAElFTkSuQmCC",
            "363636ffb6b6b6ff121212ffffffffff000000ff121212ff757575ff1f1f1ffff1f1f1ff808080ff010101ff515151ff8f8f8fff3d3d3dff6d6d6dff919191ffb4b4b4ff4d4d4dff3f3f3fff161616ff" },
        { "gray with alpha", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAQAAADsOj3LAAAAN0lEQVQI1wEsANP/ADb/tv8S////AP8AEn91/x//8f+A/wAB/1H/j/89QG3/AJH/tP9N/z//Fv8/Qho0RGquEAAAAABJRU5ErkJggg==",
            "363636ffb6b6b6ff121212ffffffffff000000ff1212127f757575ff1f1f1ffff1f1f1ff808080ff010101ff515151ff8f8f8fff3d3d3d406d6d6dff919191ffb4b4b4ff4d4d4dff3f3f3fff161616ff" },
        { "gray, 1 bit", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAEAQAAAABuSMjtAAAAEElEQVQI12MIYJBgUGA4AAAD0AFJGDIWXgAAAABJRU5ErkJggg==",
            "000000ffffffffff000000ffffffffff000000ff000000ff000000ff000000ffffffffffffffffff000000ff000000ffffffffff000000ff000000ffffffffffffffffff000000ff000000ff000000ff" },
        { "palette with transparency", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAMAAABx7QVyAAAAOVBMVEX/////AAAA/wAAAP////8AAADIZDIRIjP68OaAgIABAgNaUEY8oNwAgP//gAAF+gVNTU17LUMJCchVRwSQAAAAAXRSTlMAQObYZgAAACBJREFUCNdjYGRiZmFlYGBj5+Bk4OLmYeBl4OMXEBQCAAWAAKybHcp6AAAAAElFTkSuQmCC",
            "ff0000ff00ff00ff0000ffffffffffff000000ffffffff00c86432ff112233fffaf0e6ff808080ff010203ff5a5046ff3ca0dcffffffff000080ffffff8000ff05fa05ff4d4d4dff7b2d43ff0909c8ff" },
        { "palette, 2 bits", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAEAgMAAAA7XR3TAAAADFBMVEVmR4MzJywC/ALTz8zXr54PAAAAFElEQVQI12NIdmBwPsDgyMCgwAAAD6oCCK2qAeQAAAAASUVORK5CYII=",
            "33272cff02fc02ff664783ffd3cfccff33272cff33272cff664783ff664783ffd3cfccffd3cfccff33272cff664783ff664783ff33272cff664783ff664783ff02fc02ff664783ff664783ff664783ff" },
    };

    /// <summary>
    /// Every format is expected widened to four channels: gray repeats its value in red, green and
    /// blue, and a file without alpha reads as ff. In the key colour case the black fifth pixel
    /// becomes 00000000, while the other pixels, which differ from the key, stay opaque.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Decodes_every_colour_type_to_rgba(string kind, string base64, string expectedRgba)
    {
        var texture = Texture2D.FromPng(Convert.FromBase64String(base64));
        Assert.Equal((5, 4), (texture.width, texture.height));
        // The expected strings start at the top row but the texture keeps its bottom row first, so
        // the rows are turned over before comparing.
        string actual = TopRowFirst(texture);
        // A plain comparison with its own message names the failing file and prints the whole
        // picture read, which can be set beside the table's string.
        Assert.True(expectedRgba == actual, $"{kind}: pixels differ, read {actual}");
    }

    [Fact]
    public void Texture_rows_count_from_the_bottom()
    {
        // The first row's picture is Source, so the colours checked below can be read off that
        // string: eight hex digits a pixel, forty a row.
        var (_, base64, _) = FirstFile();
        var texture = Texture2D.FromPng(Convert.FromBase64String(base64));
        // The file's top-left pixel is red and its bottom-left orange (255, 128, 0).
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(0, texture.height - 1));
        // Row 0 is the last row in the file, which begins with ff8000ff in Source; a decoder that
        // kept file order would return red here.
        Assert.Equal(Color.FromBytes(255, 128, 0), texture.GetPixel(0, 0));
        // Column 4 is the last of five, so this pins the left-to-right order too: the final pixel
        // of Source is 0909c8ff, or 9, 9, 200.
        Assert.Equal(Color.FromBytes(9, 9, 200), texture.GetPixel(4, 0));
    }

    /// <summary>
    /// Each row pairs a reason, shown if the test fails, with bytes that FromPng must refuse. Apart
    /// from the plain text, all are made from one well-formed file, so a single thing is wrong at a
    /// time and the refusal can be traced to it.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var (_, base64, _) = FirstFile();
        var good = Convert.FromBase64String(base64);
        // A separate copy, because the rename below writes into the array while the truncated
        // cases still slice the good one.
        var unknownCritical = good.ToArray();
        // Rename IDAT to an unknown critical chunk "IDAX".
        int idat = IndexOf(unknownCritical, "IDAT"u8);
        unknownCritical[idat + 3] = (byte)'X';
        // An IEND chunk takes 12 bytes: length 4, type 4, no data and checksum 4. Cutting 12
        // therefore ends the file neatly after the chunk before it, while cutting 20 also removes
        // 8 bytes of that chunk, whose stated length then reaches past the end.
        return new()
        {
            { "signature", "not a png at all"u8.ToArray() },
            { "ends before its IEND", good[..(good.Length - 12)] },
            { "runs past the end of the file", good[..(good.Length - 20)] },
            { "critical chunk this reader does not know", unknownCritical },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Refuses_broken_files_with_a_reason(string reason, byte[] file)
    {
        // Throws accepts exactly InvalidDataException, so an index or argument error escaping from
        // the decoder fails the test even though the file was refused.
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(file));
        // The wording is left free: the exception only has to say something, and reason merely
        // labels the failing case.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), reason);
    }

    /// <summary>
    /// Depends on the order of Files: the row put first must stay an RGBA file of Source that holds
    /// an IDAT chunk, or the orientation and broken-file tests lose their footing.
    /// </summary>
    private static (string, string, string) FirstFile()
    {
        // Files builds a new table on every read, and its rows come out untyped, hence the casts
        // below.
        var row = Files.First();
        return ((string)row[0], (string)row[1], (string)row[2]);
    }

    /// <summary>
    /// Gives lower-case hex without separators, the form of the table's strings, since the
    /// comparison is case-sensitive.
    /// </summary>
    private static string TopRowFirst(Texture2D texture)
    {
        var hex = new System.Text.StringBuilder();
        // Walks from the highest row down, because that is the top of the picture. With 5 × 4
        // pixels a row is 20 bytes, so the slices start at 60, 40, 20 and 0 and together give 160
        // digits.
        for (int row = texture.height - 1; row >= 0; row--)
            hex.Append(Convert.ToHexStringLower(texture.Rgba.Slice(row * texture.width * 4, texture.width * 4)));
        return hex.ToString();
    }

    /// <summary>
    /// Finds the first match, or -1 if there is none; the caller uses the result unchecked and so
    /// relies on the chunk name being there.
    /// </summary>
    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
