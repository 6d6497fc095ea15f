using Xunit;

namespace Kelvaro.Tests.Window;

/// <summary>The real game window driven by real X key and mouse events, as a person at the desktop plays it.</summary>
[Trait("Category", "Window")]
public sealed class PlayInWindowTests
{
    [WindowFact]
    public void Menu_keys_a_click_and_the_racing_keys_reach_the_race()
    {
        using var game = new GameWindow();
        game.WaitFor("selected", "Single_race_Button");

        // Arrows move the menu's selection, Enter chooses the entry: the race setup page opens.
        game.Tap("Down");
        game.WaitFor("selected", "Spectator_race_Button");
        game.Tap("Up");
        game.WaitFor("selected", "Single_race_Button");
        game.Tap("Return");
        game.WaitFor("selected", "StartButton");

        // A mouse click presses the page's Start button.
        game.Click("StartButton");
        game.WaitFor("the race", s => s["scene"] == "level_Island" && s["mph"] != "-");

        game.KeyDown("w");
        try { game.WaitFor("more than 20 mph with W held", s => s["mph"] != "-" && GameWindow.Number(s, "mph") > 20f); }
        finally { game.KeyUp("w"); }

        game.Tap("f");
        game.WaitFor("paused", "1");
        game.Tap("f");
        game.WaitFor("paused", "0");

        game.Tap("grave");
        game.WaitFor("console", "1");

        // A held click in the middle of the race is no throttle. (The speed is no measure here: a boat
        // that left the course is put back on the line and drops onto the water.)
        int from = game.StateCount;
        game.MoveTo(480, 200);
        game.MouseDown();
        Thread.Sleep(1500);
        game.MouseUp();
        float most = game.StatesFrom(from).Max(s => GameWindow.Number(s, "throttle"));
        Assert.True(most == 0f, $"A held mouse button opened the throttle to {most}.");
    }

    [WindowFact]
    public void Retire_on_the_pause_screen_ends_the_players_race_as_DNF_and_play_resumes()
    {
        using var game = new GameWindow("--race", "single");
        game.WaitFor("the race under way", s => s["scene"] == "level_Island" && s["race"] == "racing");
        game.Tap("f");
        game.WaitFor("paused", "1");
        game.Click("Retire");
        game.WaitFor("race", "dnf");
        game.WaitFor("paused", "0");
        // The results screen's button is there to leave by.
        game.Click("FinishMatch");
        game.WaitFor("the menu", s => s["scene"] == "main_menu" && s["race"] == "-");
    }

    [WindowFact]
    public void With_the_paddle_settings_open_a_held_arrow_steers_and_leaves_the_selected_slider_alone()
    {
        using var game = new GameWindow();
        game.WaitFor("selected", "Single_race_Button");
        game.Tap("Down");
        game.Tap("Down");
        game.WaitFor("selected", "Paddle_boat_Button");
        game.Tap("Return");
        game.WaitFor("scene", "paddle_course");

        game.ClickUntil("Mulai", appears: "Pengaturan");
        game.ClickUntil("Pengaturan", appears: "Kontras");
        game.Click("Kontras");
        var chosen = game.WaitFor("selected", "Kontras");
        string value = chosen["value"];
        int from = game.StateCount;

        game.KeyDown("Right");
        try
        {
            game.WaitFor("turn", "1");
            Thread.Sleep(600); // long enough for a held key to repeat
        }
        finally { game.KeyUp("Right"); }

        var during = game.StatesFrom(from);
        Assert.NotEmpty(during);
        Assert.All(during, s => Assert.Equal(value, s["value"]));
        Assert.All(during, s => Assert.Equal("Kontras", s["selected"]));
    }
}
