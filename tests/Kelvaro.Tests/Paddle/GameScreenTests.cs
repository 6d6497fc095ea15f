/*
 * Checks the camera and menu screen, the ornament stepper and the rower shop without loading the
 * real course. Each helper builds a small scene holding one component with its fields filled in.
 * The tests call the button handlers directly and compare whole arrays of flags, so an element
 * left on by mistake fails just like one that was never switched on.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class GameScreenTests
{
    private static UIManager Screen(HeadlessHost host) => host.Build(() =>
    {
        var canvas = UiFactory.Canvas("Screen");
        var ui = canvas.SceneObject.AddComponent<UIManager>();
        ui.btncam = new Button[4];
        ui.subbtn = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            ui.btncam[i] = UiFactory.Button(canvas.Transform, "Kamera " + (i + 1));
            ui.subbtn[i] = new SceneObject("Sub " + i, canvas.Transform);
        }
        // There is one camera more than there are buttons. Index 4 is the opening view, which
        // kameraAwal selects and no camera button stands for.
        ui.FreelookCam = new SceneObject[5];
        for (int i = 0; i < 5; i++) ui.FreelookCam[i] = new SceneObject("Cam " + i);
        ui.MenuAwal = new SceneObject("MenuAwal", canvas.Transform);
        ui.MenuControl = new SceneObject("MenuControl", canvas.Transform);
        ui.btnnextprev = [new SceneObject("Next", canvas.Transform), new SceneObject("Prev", canvas.Transform), new SceneObject("Name", canvas.Transform)];
        return ui;
    });

    /// <summary>
    /// An empty slot throws here instead of passing as hidden, so the helpers must fill every
    /// element.
    /// </summary>
    private static bool[] Shown(SceneObject?[] objects) => Array.ConvertAll(objects, o => o!.ActiveSelf);
    private static bool[] Pressable(Button?[] buttons) => Array.ConvertAll(buttons, b => b!.Interactable);

    [Fact]
    public void Each_camera_selection_sets_the_whole_state()
    {
        using var host = new HeadlessHost();
        var ui = Screen(host);
        ui.kamera1();
        // Selecting camera 3 straight after camera 1 shows that the earlier choice is undone:
        // index 0 goes dark and its button can be pressed again, while index 2 takes over.
        ui.kamera3();
        Assert.Equal([false, false, true, false], Shown(ui.subbtn));
        Assert.Equal([false, false, true, false, false], Shown(ui.FreelookCam));
        // The button of the live camera is the one that cannot be pressed.
        Assert.Equal([true, true, false, true], Pressable(ui.btncam));

        ui.kameraAwal();
        Assert.Equal([false, false, false, false], Shown(ui.subbtn));
        Assert.Equal([false, false, false, false, true], Shown(ui.FreelookCam));
        Assert.Equal([true, true, true, true], Pressable(ui.btncam));

        // Comes after the opening view so that index 4 has to be switched off again.
        ui.kamera4();
        Assert.Equal([false, false, false, true, false], Shown(ui.FreelookCam));
        Assert.Equal([true, true, true, false], Pressable(ui.btncam));
    }

    [Fact]
    public void The_stepping_controls_stay_hidden_through_GoControl_and_GoAwal()
    {
        using var host = new HeadlessHost();
        var ui = Screen(host);
        // The controls are shown first so that finding them hidden after GoControl is a real
        // change.
        ui.showbtnnp();
        Assert.Equal([true, true, true], Shown(ui.btnnextprev));
        ui.GoControl();
        Assert.False(ui.MenuAwal!.ActiveSelf);
        Assert.True(ui.MenuControl!.ActiveSelf);
        Assert.Equal([false, false, false], Shown(ui.btnnextprev));
        ui.GoAwal();
        Assert.True(ui.MenuAwal.ActiveSelf);
        Assert.False(ui.MenuControl.ActiveSelf);
        // They were already hidden before GoAwal, so this checks that going back does not bring
        // them up again.
        Assert.Equal([false, false, false], Shown(ui.btnnextprev));
    }

    [Fact]
    public void Restart_loads_the_course_again_and_quit_asks_the_application_to_quit()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        // A second scene is registered so that a restart which loads the wrong one leaves a marker
        // behind to be found.
        Corvane.Scenes.SceneManager.AddToBuild("scenes/test_menu", _ => new SceneObject("Menu marker"));
        Corvane.Scenes.SceneManager.AddToBuild("scenes/test_course", _ => builds++);
        host.LoadScene("scenes/test_course");
        var ui = Screen(host);
        ui.ulangi();
        // The restart is given some frames to finish before the active scene is examined.
        host.Step(10);
        Assert.Equal("scenes/test_course", Corvane.Scenes.SceneManager.ActiveScene.Path);
        // One build comes from LoadScene and the second from ulangi.
        Assert.Equal(2, builds);
        Assert.Null(SceneObject.Find("Menu marker"));
        // The screen belonged to the scene that was replaced, so it is dead and quitting needs a
        // newly built one.
        Assert.False(ui.IsAlive);
        ui = Screen(host);
        ui.keluaryuklah();
        // Quitting is seen only as a request flag, so the test run itself carries on.
        Assert.True(Application.QuitRequested);
    }

    private static EkorController Ornaments(HeadlessHost host, int count) => host.Build(() =>
    {
        var o = new SceneObject("Kapal");
        var ekor = o.AddComponent<EkorController>();
        ekor.objectsToEnable = new SceneObject[count];
        ekor.namaekor = new string[count];
        for (int i = 0; i < count; i++)
        {
            ekor.objectsToEnable[i] = new SceneObject("Ekor " + i, o.Transform);
            ekor.namaekor[i] = "Ekor nomor " + i;
        }
        ekor.textekor = UiFactory.Label(UiFactory.Canvas("UI").Transform, "Ekor nomor 0");
        return ekor;
    });

    [Fact]
    public void The_ornaments_step_forwards_and_backwards_with_wrap_around_showing_one_with_its_name()
    {
        using var host = new HeadlessHost();
        var ekor = Ornaments(host, 3);
        host.Step();
        // No stepping call has been made yet, so setting up and running one frame must by itself
        // leave only ornament 0 visible.
        Assert.Equal([true, false, false], Shown(ekor.objectsToEnable));
        var seen = new List<int>();
        // Three steps over three ornaments go 0 to 1, 1 to 2, then wrap from 2 to 0.
        for (int i = 0; i < 3; i++) { ekor.NextObject(); seen.Add(ekor.currentIndex); }
        Assert.Equal([1, 2, 0], seen);
        Assert.Equal([true, false, false], Shown(ekor.objectsToEnable));
        // Stepping back from index 0 must wrap to the last one, 2, and not reach -1.
        ekor.PreviousObject();
        Assert.Equal(2, ekor.currentIndex);
        Assert.Equal([false, false, true], Shown(ekor.objectsToEnable));
        Assert.Equal("Ekor nomor 2", ekor.textekor!.Text);
    }

    private static PembelianOrang Shop(HeadlessHost host, int koin, int extraRowers) => host.Build(() =>
    {
        var o = new SceneObject("Toko");
        var shop = o.AddComponent<PembelianOrang>();
        shop.koin = koin;
        shop.koinText = UiFactory.Label(UiFactory.Canvas("UI").Transform, "");
        // Slot 0 is never sold, because the first purchase shows index 1. The array therefore
        // needs one more element than there are rowers to buy.
        shop.Orangs = new SceneObject[extraRowers + 1];
        for (int i = 0; i < shop.Orangs.Length; i++)
        {
            shop.Orangs[i] = new SceneObject("Orang " + i, o.Transform);
            // Rowers start hidden, so the visible ones are exactly those bought.
            shop.Orangs[i]!.SetActive(false);
        }
        return shop;
    });

    [Fact]
    public void Rowers_cost_200_coins_and_the_label_refuses_once_the_balance_is_short()
    {
        using var host = new HeadlessHost();
        var shop = Shop(host, 450, 5);
        var steps = new List<(int, string, int)>();
        for (int i = 0; i < 3; i++)
        {
            shop.BeliOrang();
            steps.Add((shop.koin, shop.koinText!.Text, shop.berapa));
        }
        // From 450 the first purchase leaves 250. The second leaves 50, and since that is below
        // the price the label already refuses although the rower was bought. The third changes
        // nothing.
        Assert.Equal([(250, "Koin: 250", 1), (50, "koin kurang", 2), (50, "koin kurang", 2)], steps);
        Assert.Equal([false, true, true, false, false, false], Shown(shop.Orangs));

        // 199 is one coin under the price, which tests the boundary and shows that a refusal on
        // the very first attempt takes no coins.
        var poor = Shop(host, 199, 5);
        poor.BeliOrang();
        Assert.Equal((199, "koin kurang", 0), (poor.koin, poor.koinText!.Text, poor.berapa));
    }

    [Fact]
    public void With_no_extra_rower_left_the_coins_are_kept_and_the_label_says_so()
    {
        using var host = new HeadlessHost();
        var shop = Shop(host, 1000, 1);
        shop.BeliOrang();
        Assert.Equal((800, 1), (shop.koin, shop.berapa));
        // 800 coins would pay for another rower, so only the lack of a free slot can cause this
        // refusal.
        shop.BeliOrang();
        Assert.Equal((800, 1), (shop.koin, shop.berapa));
        Assert.Equal(PembelianOrang.NoRowersLeft, shop.koinText!.Text);
        // Running out of rowers is an ordinary outcome and must not be logged as an error.
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == LogLevel.Error);
    }
}
