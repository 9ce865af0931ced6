/*
 * Covers taking a picture of a frame, from request to PNG. ScreenPixels holds tightly packed RGB
 * bytes and encodes them; ScreenGrab.Request queues a receiver, which the engine's next Step calls
 * with the picture. The encoder is checked by reading its file back, and the queue on headless
 * engines.
 */
using AnimalPark.Engine;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class ScreenGrabTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 19)] // rows longer than one deflate block's worth of small writes
    public void An_encoded_picture_reads_back_as_the_same_rgb_pixels(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // The cast keeps the low 8 bits, so values wrap: i = 7 gives 259 + 2 = 261, stored as 5.
        // The varied bytes expose swapped channels or shifted rows.
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 + i / 3);
        using var folder = new TempFolder();
        var path = folder.File("p.png");
        File.WriteAllBytes(path, new ScreenPixels(width, height, rgb).EncodePng());

        using var png = Png.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(PixelFormat.UncompressedR8G8B8, png.Stored);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                Assert.Equal((rgb[i], rgb[i + 1], rgb[i + 2]), ((byte, byte, byte))png.Pixel(x, y));
            }
    }

    /// <summary>
    /// The first case has a matching length, 0 * 1 * 3 = 0, so the empty size itself is refused.
    /// The second needs 12 bytes and gets 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 11)]
    public void A_picture_whose_pixels_do_not_fit_its_size_is_refused(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => new ScreenPixels(width, height, new byte[bytes]));

    [Fact]
    public void A_headless_frame_answers_each_request_once_with_a_black_picture_of_its_size()
    {
        using var engine = new TestEngine(new TestEngineOptions { Width = 320, Height = 200 });
        var answers = new List<ScreenPixels?>();
        ScreenGrab.Request(answers.Add);
        ScreenGrab.Request(answers.Add);
        // Request only queues; nothing is answered until a frame has run.
        Assert.Empty(answers);
        engine.Step();
        Assert.Equal(2, answers.Count);
        Assert.All(answers, p => Assert.Equal((320, 200), (p!.Width, p.Height)));
        Assert.All(answers[0]!.Rgb, b => Assert.Equal(0, b));
        engine.Step(3);
        // Still two after three more frames: a request is used up once answered.
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_get_the_picture()
    {
        using var engine = new TestEngine();
        ScreenPixels? got = null;
        // Queued first, so its exception comes before the second receiver is called.
        ScreenGrab.Request(_ => throw new InvalidOperationException("boom"));
        ScreenGrab.Request(p => got = p);
        engine.Step();
        Assert.NotNull(got);
        Assert.Contains(engine.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }
}
