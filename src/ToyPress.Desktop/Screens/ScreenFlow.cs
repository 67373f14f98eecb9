using System.Numerics;
using Game;
using Raylib_cs;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// Which of the window's screens shows (home, toys, shelf, or the level), and the way between them: Play and a toy's
/// card load a level, the pause panel's Home comes back. The level does not run while a menu screen shows.
/// </summary>
public sealed class ScreenFlow : IDisposable
{
    private readonly GameSession session;
    private readonly KeepsakeStore store;

    public ScreenFlow(GameSession session, StartScreen start)
    {
        ArgumentNullException.ThrowIfNull(session);
        this.session = session;
        store = session.Keepsakes?.Store ?? new KeepsakeStore(DataFolder.Resolve(null));
        Show(start, downNow: false);
    }

    public StartScreen Current { get; private set; } = StartScreen.Level;

    public bool OnMenu => Current != StartScreen.Level;

    public HomeScreen Home { get; } = new();

    public ToysScreen Toys { get; } = new();

    public ShelfScreen Shelf { get; } = new();

    /// <summary>The toy Play opens: the one after the toy completed last, as a start without options does.</summary>
    public int NextToy => session.Levels.Catalog is { } catalog ? PlayerProgress.StartLevel(catalog.Count) : 0;

    public void Show(StartScreen screen, bool downNow)
    {
        if (Current == StartScreen.Toys && screen != StartScreen.Toys) Toys.Leave();
        if (Current == StartScreen.Shelf && screen != StartScreen.Shelf) Shelf.Leave();
        Current = screen;
        // The toy just finished is on both lists once its files are: a write still under way is waited for.
        if (screen is StartScreen.Toys or StartScreen.Shelf) session.Keepsakes?.WaitForWrites();
        switch (screen)
        {
            case StartScreen.Home:
                Home.SoundOn = session.Pause?.SoundOn ?? true;
                Home.NextToy = session.Levels.Catalog is { } catalog && NextToy < catalog.Count
                    ? ToyList.NameOf(catalog.FileOf(NextToy), "") : "";
                Home.Enter(downNow);
                break;
            case StartScreen.Toys:
                Toys.Enter(session.Levels.Catalog is { } c ? ToyList.Build(c, store.List(), SettingsStore.Current) : [], downNow);
                break;
            case StartScreen.Shelf:
                Shelf.Enter(store, downNow);
                break;
        }
    }

    /// <summary>One window frame on a menu screen; true when the player quits.</summary>
    public bool Tick(float wheel, bool escape, float deltaTime)
    {
        var (down, at) = session.MenuFrame();
        switch (Current)
        {
            case StartScreen.Home:
                switch (Home.Update(down, at))
                {
                    case HomeAction.Play:
                        Play(NextToy);
                        break;
                    case HomeAction.Toys:
                        Show(StartScreen.Toys, down);
                        break;
                    case HomeAction.Shelf:
                        Show(StartScreen.Shelf, down);
                        break;
                    case HomeAction.Sound:
                        session.Pause?.SetSound(Home.SoundOn);
                        SoundSetting.Write(SettingsStore.Current, Home.SoundOn);
                        break;
                    case HomeAction.Quit:
                        return true;
                }
                break;
            case StartScreen.Toys:
                int chosen = Toys.Update(down, at, wheel);
                if (chosen >= 0) Play(chosen);
                else if (chosen == -2 || escape) Show(StartScreen.Home, down);
                break;
            case StartScreen.Shelf:
                if (Shelf.Update(down, at, wheel, escape, deltaTime)) Show(StartScreen.Home, down);
                break;
        }
        return false;
    }

    /// <summary>The level's pause panel asked for Home.</summary>
    public void Returned(PauseAction action)
    {
        if (action == PauseAction.Home) Show(StartScreen.Home, Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Draw(SceneRenderer renderer, Font font)
    {
        switch (Current)
        {
            case StartScreen.Home:
                Home.Draw(font);
                break;
            case StartScreen.Toys:
                Toys.Draw(font);
                break;
            case StartScreen.Shelf:
                Shelf.Draw(renderer, font);
                break;
        }
    }

    private void Play(int level)
    {
        Show(StartScreen.Level, downNow: false);
        session.Levels.Loader.LoadLevel(level);
    }

    public void Dispose()
    {
        Toys.Dispose();
        Shelf.Dispose();
    }
}
