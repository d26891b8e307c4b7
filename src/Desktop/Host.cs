using Ironyard.Desktop.Platform;
using Ironyard.Desktop.Screens;
using Ironyard.Desktop.Scripting;
using Ironyard.Desktop.Windowing;
using Ironyard.Engine.Services;
using Raylib_cs;

namespace Ironyard.Desktop;

/// <summary>
/// Runs the game in its window: one loop iteration per frame, scripted input first, then the
/// player's keys, then drawing. Owns the window for as long as <see cref="Run"/> lasts.
/// </summary>
public sealed class Host
{
    private const int KeyCodeCount = 512;

    private readonly DesktopOptions options;
    private readonly DesktopPaths paths;
    private readonly ILog log;

    // Keys "pressed" by the script this frame; read beside the real keyboard so both drive the same code.
    private readonly bool[] scriptedKeys = new bool[KeyCodeCount];
    private readonly List<string> pendingShots = new(4);
    private bool screenshotRequested;
    private bool finalShotFailed;

    public Host(DesktopOptions options, DesktopPaths paths, ILog log)
    {
        this.options = options;
        this.paths = paths;
        this.log = log;
    }

    /// <summary>Number of frames drawn so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs until the window closes or --frames is reached; returns the process exit code.</summary>
    public int Run()
    {
        using GameWindow? window = GameWindow.Open(options, log);
        if (window is null)
        {
            return 1;
        }

        using var titleCard = new TitleCard();
        var script = new ScriptPlayer(options.Script);

        while (true)
        {
            // A close request still gets one last frame when the player wants it on file.
            bool closing = window.CloseRequested;
            if (closing && options.Screenshot is null)
            {
                break;
            }

            Frame++;
            bool last = closing || (options.Frames is int frames && Frame >= frames);

            ApplyScript(script.TakeDue(Frame));
            HandleKeys(window);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            titleCard.Draw(window.Width, window.Height);
            WriteScreenshots(last);
            Raylib.EndDrawing();

            Array.Clear(scriptedKeys);
            if (last)
            {
                break;
            }
        }

        log.Info($"closing after {Frame} frames");
        return finalShotFailed ? 1 : 0;
    }

    private bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || scriptedKeys[(int)key];

    private void ApplyScript(ReadOnlySpan<ScriptStep> due)
    {
        foreach (ScriptStep step in due)
        {
            switch (step.Action)
            {
                case ScriptAction.Key:
                    if ((uint)step.Key < KeyCodeCount)
                    {
                        scriptedKeys[(int)step.Key] = true;
                    }

                    break;
                case ScriptAction.Point:
                    Raylib.SetMousePosition((int)step.Point.X, (int)step.Point.Y);
                    break;
                case ScriptAction.Shot:
                    pendingShots.Add(step.Argument);
                    break;
                case ScriptAction.Click:
                    // The title card has no buttons; the menu screens will resolve names.
                    log.Warn($"script frame {step.Frame}: no button named '{step.Argument}' on this screen");
                    break;
            }
        }
    }

    private void HandleKeys(GameWindow window)
    {
        if (KeyPressed(KeyboardKey.F11))
        {
            window.ToggleFullscreen();
        }

        if (KeyPressed(KeyboardKey.F12))
        {
            screenshotRequested = true;
        }
    }

    private void WriteScreenshots(bool last)
    {
        foreach (string file in pendingShots)
        {
            Screenshot.Save(file, log);
        }

        pendingShots.Clear();

        if (screenshotRequested)
        {
            screenshotRequested = false;
            Screenshot.Save(Screenshot.NextPlayerFile(paths.ScreenshotDirectory), log);
        }

        if (last && options.Screenshot is not null && !Screenshot.Save(options.Screenshot, log))
        {
            finalShotFailed = true;
        }
    }
}
