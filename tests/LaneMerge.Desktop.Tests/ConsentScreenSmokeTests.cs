/*
 * Launches the real window through WindowLauncher and checks the consent screen from its log
 * lines, its screenshot and the probe file that lists the drawn elements beside the screenshot.
 * Each test works in its own temp folder with a copy of the content whose country code has been
 * changed, because the shipped US setting is not the case under test. One test answers the screen
 * and launches again on the same data; the other inspects the buttons. Both are skipped where no
 * display can be had.
 */
using System.Text.Json;
using LaneMerge.Game.Sdk;
using LaneMerge.Testing.Running;

namespace LaneMerge.Desktop.Tests;

/// <summary>The consent screen in the real window: drawn over the loading scene at a first launch in a consent country, never again once answered.</summary>
[CasesSideBySide(typeof(WindowLauncher), nameof(WindowLauncher.EachWindowHasItsOwnDisplay))]
public sealed class ConsentScreenSmokeTests
{
    private static readonly string[] ScreenButtons = [ConsentScreenLayout.AcceptButtonName, ConsentScreenLayout.DeclineButtonName, ConsentScreenLayout.TermsButtonName, ConsentScreenLayout.PrivacyButtonName];

    [SkippableFact]
    public void Window_FirstLaunchInAConsentCountry_DrawsTheScreenOnceAndNotAfterTheAnswer()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            string content = CopyContentWithCountry(dir, "DE");
            string data = Path.Combine(dir, "data");
            string script = Path.Combine(dir, "accept.script");
            // The first wait lets the screen come up before the tap, and the second keeps the game
            // going long enough to act on the answer.
            File.WriteAllLines(script, ["wait 40", "tap " + ConsentScreenLayout.AcceptButtonName, "wait 60"]);

            var first = launcher.Run(["--content", content, "--data-dir", data, "--frames", "120", "--script", script]);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stdout}\n{first.Stderr}");
            // This line in the output shows that the tap reached the accept button and the consent
            // was acted on.
            Assert.Contains("======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", first.Stdout);

            string shot = Path.Combine(dir, "again.png");
            // Content and data folder are the same as before and no script is given, so only the
            // stored answer can keep the screen away.
            var second = launcher.Run(["--content", content, "--data-dir", data, "--frames", "40", "--screenshot", shot]);
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stdout}\n{second.Stderr}");
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            Assert.DoesNotContain(probes.Elements, e => ScreenButtons.Contains(e.Name));
            // Proves that loading ran to its end, so the buttons are not missing merely because
            // the run stopped too early.
            Assert.Contains(TambloLauncher.CompleteText, second.Stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Window_ConsentScreen_DrawsItsButtonsWithTheAcceptButtonGreen()
    {
        var launcher = WindowLauncher.Find();
        Skip.If(launcher is null, "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run to make one");

        string dir = DesktopProcess.NewTempDir();
        try
        {
            string shot = Path.Combine(dir, "consent.png");
            var (code, stdout, stderr) = launcher.Run(["--content", CopyContentWithCountry(dir, "FR"), "--data-dir", Path.Combine(dir, "data"), "--frames", "60", "--screenshot", shot]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var png = PngImage.Load(shot);
            var probes = JsonSerializer.Deserialize<ScreenshotProbes>(File.ReadAllText(ProbeFile.PathFor(shot)))!;
            foreach (string name in ScreenButtons)
            {
                var button = probes.Elements.Single(e => e.Kind == "Button" && e.Name == name);
                // Probe positions are compared with the image size in pixels; a button may touch
                // the right or bottom edge but not cross it.
                Assert.True(button.X >= 0 && button.Y >= 0 && button.X + button.Width <= png.Width && button.Y + button.Height <= png.Height, $"{name} is off screen");
            }

            var accept = probes.Elements.Single(e => e.Kind == "Button" && e.Name == ConsentScreenLayout.AcceptButtonName);
            // Samples halfway across and 15% down from the top edge: a 200 by 100 button at (10,
            // 20) is read at pixel (110, 35).
            var centre = png[(int)(accept.X + (accept.Width / 2)), (int)(accept.Y + (accept.Height * 0.15f))];
            // Green must lead both other channels by more than 60, so (40, 160, 70) passes while a
            // grey or white pixel cannot.
            Assert.True(centre.G > centre.R + 60 && centre.G > centre.B + 60, $"accept button is {centre}, not green");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The shipped content with the local mediation service reporting another country.</summary>
    private static string CopyContentWithCountry(string dir, string country)
    {
        // Works on a copy, since editing the content in the output folder would change the country
        // for other tests too.
        string content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content")))
        {
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }

        string settings = Path.Combine(content, TambloSettings.FileName);
        string text = File.ReadAllText(settings);
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted settings file would quietly leave the country at US.
        Assert.Contains("\"m_countryCode\": \"US\"", text);
        File.WriteAllText(settings, text.Replace("\"m_countryCode\": \"US\"", $"\"m_countryCode\": \"{country}\"", StringComparison.Ordinal));
        return content;
    }
}
