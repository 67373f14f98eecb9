using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>The end panel: play the same toy again, or go on to the next one.</summary>
public sealed class FinishedPanel : Component
{
    [LevelData, LevelRequired] private Button tryAgainButton = null!;
    [LevelData, LevelRequired] private Button nextToyButton = null!;

    private readonly Action tryAgain, nextToy;

    public FinishedPanel()
    {
        // Made with the panel: showing it at the end of a toy makes no handlers.
        tryAgain = TryAgainClicked;
        nextToy = NextToyClicked;
    }

    public Button TryAgainButton => tryAgainButton;

    public Button NextToyButton => nextToyButton;

    protected override void OnEnable()
    {
        tryAgainButton.OnClick.AddListener(tryAgain);
        nextToyButton.OnClick.AddListener(nextToy);
    }

    protected override void OnDisable()
    {
        tryAgainButton.OnClick.RemoveAllListeners();
        nextToyButton.OnClick.RemoveAllListeners();
    }

    private void TryAgainClicked()
    {
        var loader = LevelLoader.Active;
        if (loader.ActiveBuildIndex >= 0)
        {
            try
            {
                loader.LoadLevel(loader.ActiveBuildIndex);
            }
            catch (LevelDataException e)
            {
                Diagnostics.Error($"try again: {e.Message}; the end panel stays");
            }
            return;
        }
        // A level opened from a file outside the build order has no index: reload that file.
        var file = loader.Current?.Plan.File;
        if (file is not null && File.Exists(file)) loader.LoadLevelFile(file);
        else Diagnostics.Warn("try again: the current level has no build index and no file to reload");
    }

    /// <summary>
    /// The next toy of the build order. One whose file went bad since the start is said in one line and passed
    /// over, so the end panel never just stays; when none can be read, this toy stays with a line for each.
    /// </summary>
    private void NextToyClicked()
    {
        var loader = LevelLoader.Active;
        int count = Math.Max(loader.LevelCount, 1);
        int i = loader.ActiveBuildIndex;
        for (int tried = 0; tried < count; tried++)
        {
            i = i + 1 < loader.LevelCount ? i + 1 : 0;
            try
            {
                loader.LoadLevel(i);
                return;
            }
            catch (LevelDataException e)
            {
                Diagnostics.Error($"next toy: {e.Message}; going on to the toy after it");
            }
        }
    }
}
