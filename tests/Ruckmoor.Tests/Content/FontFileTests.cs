/*
 * Checks that FontAtlas.ReadFontFile returns null and logs a warning for a font file it can't use,
 * and returns a result for each shipped .ttf. Each broken case is built in its own temporary
 * folder, which is deleted even when an assertion fails.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Content;

public class FontFileTests
{
    [Theory]
    [InlineData("garbage", "is not a TrueType or OpenType font")]
    [InlineData("empty", "is not a TrueType or OpenType font")]
    [InlineData("cut short", "is not a TrueType or OpenType font")]
    [InlineData("a folder", "couldn't be read from")]
    public void A_font_that_cannot_be_read_is_named_in_the_log_and_not_handed_on(string what, string message)
    {
        string dir = Directory.CreateTempSubdirectory("ruckmoor-fonts").FullName;
        try
        {
            string path = Path.Combine(dir, "Broken.ttf");
            byte[] real = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "fonts", "DejaVuSans.ttf"));
            // The cut file keeps the real font's first 40 bytes, so it begins like a font and then
            // stops. A directory at the path makes the read itself fail, hence the different
            // message.
            switch (what)
            {
                case "garbage": File.WriteAllText(path, "<html>not found</html>"); break;
                case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
                case "cut short": File.WriteAllBytes(path, real[..40]); break;
                case "a folder": Directory.CreateDirectory(path); break;
            }
            // Capturing has to start before the read, or the warning would be missed.
            using var log = Log.Capture();
            Assert.Null(FontAtlas.ReadFontFile("Broken", path, "DejaVuSans"));
            Assert.True(log.Contains($"Font 'Broken'", LogLevel.Warning) && log.Contains(message) && log.Contains(path) && log.Contains("using DejaVuSans"), log.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_shipped_fonts_read()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.ContentRoot, "fonts"), "*.ttf"))
            Assert.NotNull(FontAtlas.ReadFontFile(Path.GetFileNameWithoutExtension(file), file, "the built-in font"));
    }
}
