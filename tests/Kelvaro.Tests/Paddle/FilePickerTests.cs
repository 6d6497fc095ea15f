/*
 * Tests how a picked picture file ends up on the boat or its ornaments. FakeServices stands in for
 * the system's file dialog and hands back NextPick; WriteBmp makes small real pictures for it, and
 * Build sets up a FilePicker with two textured parts. LoadFile starts the work, and the picture
 * arrives some frames later, so the tests step the host and count frames before they look at the
 * textures.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.Paddle;

/// <summary>
/// xUnit makes a new instance for each test, so each one gets its own folder in the constructor and
/// deletes it in Dispose.
/// </summary>
public sealed class FilePickerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-picker-" + Guid.NewGuid().ToString("N"));

    public FilePickerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Keeps the textures the parts started with, so a test can tell by reference whether one was
    /// replaced.
    /// </summary>
    private sealed record Fixture(FilePicker Picker, Renderer Boat, Renderer Ornament, Texture2D BoatTexture, Texture2D OrnamentTexture);

    // The picker with a boat and an ornament to put pictures on; pictures decode on the frame after the request, as no worker threads run.
    private static Fixture Build(HeadlessHost host) => host.Build(() =>
    {
        JobScheduler.WorkerCount = 0;
        var material = new Material(Shader.Find("Kelvaro/Lit"));
        Renderer Part(string name, Texture2D tex)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(System.Numerics.Vector3.One);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            // Set through Material because both parts share one material: through SharedMaterial
            // the ornament's texture would replace the boat's as well.
            r.Material!.MainTexture = tex;
            return r;
        }
        var boatTex = Texture2D.Solid(Color.Black, "old hull");
        var ornamentTex = Texture2D.Solid(Color.Black, "old ornament");
        var boat = Part("Kapal", boatTex);
        var ornament = Part("Ekor", ornamentTex);
        var picker = new SceneObject("UI").AddComponent<FilePicker>();
        picker.kapal = boat.SceneObject;
        picker.ekor = ornament.SceneObject;
        return new Fixture(picker, boat, ornament, boatTex, ornamentTex);
    });

    // A 2 × 2 24-bit BMP whose every pixel is the given colour.
    private string WriteBmp(string name, byte r, byte g, byte b)
    {
        // 14 bytes of file header and 40 of picture header make 54. A row of two pixels takes 6
        // bytes and is padded to 8, so two rows add 16, which gives 70.
        var data = new byte[70];
        data[0] = (byte)'B'; data[1] = (byte)'M';
        // The fields in turn are file size, start of the pixels, size of the picture header,
        // width, height, colour planes, bits per pixel and size of the pixel data. Offsets left
        // out stay zero, which means no compression.
        BitConverter.GetBytes(70).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(2).CopyTo(data, 18);
        BitConverter.GetBytes(2).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        BitConverter.GetBytes(16).CopyTo(data, 34);
        for (int row = 0; row < 2; row++)
            for (int px = 0; px < 2; px++)
            {
                // The last pixel (row 1, px 1) starts at 54 + 8 + 3 = 65 and ends at 67, leaving
                // 68 and 69 as padding. BMP stores blue first, then green and red.
                int at = 54 + row * 8 + px * 3;
                data[at] = b; data[at + 1] = g; data[at + 2] = r;
            }
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    // With no worker threads (see Build) the picture is decoded on the next frame, where a failure
    // is logged; the routine that waits for it puts a picture on in the frame after.
    private static void WaitFor(HeadlessHost host, int frames, Func<bool> done)
    {
        // Pins the exact frame: done must still be false one frame earlier, so a result that comes
        // too soon fails like one that comes too late. With frames = 1 the first check runs before
        // any step.
        host.Step(frames - 1);
        Assert.False(done());
        host.Step();
        Assert.True(done());
    }

    [Fact]
    public void A_picked_picture_goes_on_the_boat_only()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices { NextPick = WriteBmp("red.bmp", 255, 0, 0) };
        var f = Build(host);
        f.Picker.LoadFile(0);
        WaitFor(host, 2, () => f.Boat.Material!.MainTexture != f.BoatTexture);
        // Single also fails if the picker asked twice or not at all.
        Assert.Equal(["image/*"], services.PickRequests.Single());
        var tex = Assert.IsType<Texture2D>(f.Boat.Material!.MainTexture);
        Assert.Equal(new Color(1, 0, 0), tex.GetPixel(0, 0));
        Assert.Same(f.OrnamentTexture, f.Ornament.Material!.MainTexture);
        Assert.True(host.Captured.Has(LogLevel.Info, "Picked file: " + services.NextPick));
    }

    [Fact]
    public void A_picture_for_the_tail_reaches_every_ornament_shown_or_hidden()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices { NextPick = WriteBmp("blue.bmp", 0, 0, 255) };
        var f = Build(host);
        var (holder, hidden) = host.Build(() =>
        {
            var h = new SceneObject("Ekor holder");
            f.Ornament.Transform.SetParent(h.Transform);
            var other = new SceneObject("Ekor 2", h.Transform);
            var r = other.AddComponent<MeshRenderer>();
            r.SharedMaterial = f.Ornament.SharedMaterial;
            other.SetActive(false);
            return (h, r);
        });
        // The picker now points at the parent, which has no renderer of its own, so the picture
        // has to be handed down to its children, the inactive one included.
        f.Picker.ekor = holder;
        f.Picker.LoadFile(1);
        WaitFor(host, 2, () => f.Ornament.Material!.MainTexture != f.OrnamentTexture);
        var tex = Assert.IsType<Texture2D>(f.Ornament.Material!.MainTexture);
        // The same object, not just an equal picture: one decoded texture serves all the
        // ornaments.
        Assert.Same(tex, hidden.Material!.MainTexture);
        Assert.Same(f.BoatTexture, f.Boat.Material!.MainTexture);
    }

    [Fact]
    public void LoadFile_2_stores_and_logs_the_path_but_changes_no_texture()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices { NextPick = WriteBmp("green.bmp", 0, 255, 0) };
        var f = Build(host);
        f.Picker.LoadFile(2);
        // 30 frames are far more than the two a picture needs, so a late change of texture would
        // show.
        host.Step(30);
        Assert.Equal(services.NextPick, f.Picker.FinalPath);
        Assert.True(host.Captured.Has(LogLevel.Info, "Picked file: " + services.NextPick));
        Assert.Same(f.BoatTexture, f.Boat.Material!.MainTexture);
        Assert.Same(f.OrnamentTexture, f.Ornament.Material!.MainTexture);
    }

    [Fact]
    public void Cancelling_only_logs_canceled()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices { NextPick = null };
        var f = Build(host);
        // A value set beforehand shows that cancelling leaves the path alone; an untouched empty
        // path would prove less.
        f.Picker.FinalPath = "before";
        f.Picker.LoadFile(1);
        host.Step(5);
        Assert.Contains((LogLevel.Info, "canceled"), host.Captured.Lines);
        Assert.Equal("before", f.Picker.FinalPath);
    }

    [Fact]
    public void A_picture_that_cannot_be_decoded_leaves_the_old_texture_and_logs_an_error()
    {
        using var host = new HeadlessHost();
        string broken = Path.Combine(_folder, "broken.png");
        // The file exists and has a picture's extension, so the failure comes from decoding its
        // content and not from a missing file.
        File.WriteAllText(broken, "not a picture");
        using var services = new FakeServices { NextPick = broken };
        var f = Build(host);
        f.Picker.LoadFile(1);
        WaitFor(host, 1, () => host.Captured.Lines.Any(l => l.Level == LogLevel.Error));
        // More frames pass after the error so that the routine waiting for the picture has had its
        // turn before the old texture is checked.
        host.Step(5);
        Assert.Contains(host.Captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken.png"));
        Assert.Same(f.OrnamentTexture, f.Ornament.Material!.MainTexture);
    }

    [Fact]
    public void The_community_button_opens_the_configured_page()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices();
        Build(host).Picker.bukasitus();
        // Comparing the whole list shows that the page was opened exactly once and nothing else
        // was.
        Assert.Equal([PaddleBuildSettings.CommunityPageAddress], services.OpenedAddresses);
    }
}
