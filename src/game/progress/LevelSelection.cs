// The level screen: highlights the chosen level, saves it, and offers play, a video, or the levels before it.
using System.Globalization;
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Lists the levels of the selected environment with one set of buttons for both environments; only the
/// saved keys differ. The chosen level is saved whether it is open or not: only the play button decides.
/// </summary>
public sealed class LevelSelection : Component, IAddsChildren, IFilledFromContent
{
    /// <summary>The child of a level button shown while its level is chosen.</summary>
    public const string HighlightChild = "Selected";

    /// <summary>The child of a level button shown while its level is not open.</summary>
    public const string LockChild = "Lock";

    /// <summary>The child of a level button whose label shows its level's number.</summary>
    public const string NumberChild = "Number";

    /// <summary>Per environment index, its level table (content/levels). Fills the per-level lists below: the counts and
    /// "New: …" lines of the shown environment, and the highlights and animations of <see cref="levelButtons"/>.</summary>
    public List<ILevelList> environmentLevels = new();

    /// <summary>One level's button, with a Button, a Tween, a "Selected" highlight, a "Lock" badge and a "Number" label:
    /// when content loads each level of the longest table gets a copy, named "Level" and its number, numbered and bound
    /// to choose its level; they fill <see cref="levelButtons"/>, which a <see cref="LevelGridLayout"/> lays out.</summary>
    public Template? levelButton;

    /// <summary>What a level button's press does before it chooses its level (the click).</summary>
    public Signal onLevelButton = new();

    /// <summary>The level grid's buttons in level order, each with a Tween, a "Selected" highlight and a "Lock" badge.
    /// Buttons past the shown environment's last level are hidden.</summary>
    [SetBy(nameof(levelButton))] public List<SceneObject> levelButtons = new();

    /// <summary>Shows the chosen level's zombie count.</summary>
    public Label? noOfZombiesText;

    /// <summary>Shows the name of the chosen level's unlocked zombie.</summary>
    public Label? unlockedZombieName;

    /// <summary>Per level index, an animation replayed when the level is chosen; may be shorter than the level list.</summary>
    public List<Tween> tweenAnimation = new();

    /// <summary>Per level index, the zombie-count text.</summary>
    public List<string> noOfZombies = new();

    /// <summary>Per level index, the unlocked zombie's name.</summary>
    [LinesUpWith(nameof(noOfZombies))] public List<string> unlockZombiesNames = new();

    /// <summary>Per level index, the highlight of the chosen level; serves both environments.</summary>
    public List<SceneObject> env1LvlsSelectedIcons = new();

    /// <summary>Starts the chosen level; active only while it is open.</summary>
    public SceneObject? playBtn;

    /// <summary>Offers the rewarded video; active only while the chosen level is the next locked one.</summary>
    public SceneObject? watchVideoBtn;

    /// <summary>"Unlock Level N First" for levels further out; its object is active only while one is chosen.</summary>
    public Label? clearPrevLvls;

    [NotCopied] private int env1Unlockedlvls;
    [NotCopied] private int env2Unlockedlvls;

    // Shared by both environments and kept for the life of the process, never saved. The game's one
    // thread sees one value; worlds side by side on other threads (tests, tools) each keep their own.
    [ThreadStatic] private static int selectedlvl;

    [NotCopied] private int selectedEnv;

    /// <summary>The level chosen last, in either environment.</summary>
    internal static int SelectedLevel
    {
        get => selectedlvl;
        set => selectedlvl = value;
    }

    /// <summary>The environment this screen shows.</summary>
    internal int SelectedEnvironment => selectedEnv;

    protected override void OnActivated() => InitStuff();

    public IReadOnlyList<ContentChild> ChildrenFromContent()
    {
        if (levelButton == null) return [];
        return Enumerable.Range(0, LongestTable()).Select(i => new ContentChild(levelButton, ButtonName(i), Active: true)).ToList();
    }

    public IReadOnlyList<string> FillFromContent()
    {
        if (environmentLevels.Count == 0) return [];
        if (levelButton != null && MakeButtons() is { } problem) return [problem];
        if (tweenAnimation.Count > 0 || env1LvlsSelectedIcons.Count > 0 || noOfZombies.Count > 0 || unlockZombiesNames.Count > 0)
            return ["\"environmentLevels\" fills tweenAnimation, env1LvlsSelectedIcons, noOfZombies and unlockZombiesNames: give the tables or the lists, not both"];
        foreach (var levels in environmentLevels)
            if (levels.Count > levelButtons.Count)
                return [$"\"{levels.Name}\" has {levels.Count} levels and levelButtons {levelButtons.Count}: add a button for each level"];
        foreach (var button in levelButtons)
        {
            var tween = button.Components.OfType<Tween>().FirstOrDefault();
            var icon = button.FindPath(HighlightChild);
            if (tween == null || icon == null)
                return [$"level button '{button.Path}' needs a Tween and a \"{HighlightChild}\" child"];
            tweenAnimation.Add(tween);
            env1LvlsSelectedIcons.Add(icon);
        }
        ShowEnvironmentLevels(0);
        return [];
    }

    [Bindable]
    public void SetLevelInfo(int lvlNo)
    {
        lvlNo = LevelOrFirst(lvlNo);
        selectedlvl = lvlNo;
        if (lvlNo < tweenAnimation.Count)
        {
            if (!tweenAnimation[lvlNo].Exists()) return;
            tweenAnimation[lvlNo].Rewind();
            tweenAnimation[lvlNo].Restart();
        }
        if (!noOfZombiesText.Exists() || lvlNo >= noOfZombies.Count) return;
        noOfZombiesText.text = noOfZombies[lvlNo];
        if (!unlockedZombieName.Exists() || lvlNo >= unlockZombiesNames.Count) return;
        unlockedZombieName.text = unlockZombiesNames[lvlNo];
        if (selectedEnv == 0)
        {
            CheckEnv1LevelLocking(lvlNo);
            World.Prefs.Write(ProgressKeys.Env1Selectedlvl, lvlNo);
        }
        if (selectedEnv == 1)
        {
            CheckEnv2LevelLocking(lvlNo);
            World.Prefs.Write(ProgressKeys.Env2Selectedlvl, lvlNo);
        }
    }

    [Bindable]
    public void Play()
    {
        if (selectedEnv == 0) World.LoadScene(ProgressKeys.SceneOf(0));
        if (selectedEnv == 1) World.LoadScene(ProgressKeys.SceneOf(1));
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
    }

    [Bindable]
    public void WatchVideoAD()
    {
        if (!admanager.instance.Exists()) return;
        RewardPayees.Of(World).Set(AdKeys.RewardLevel, this, UnlockLevel);
        admanager.instance.ShowRewardedVideAdGeneric(AdKeys.RewardLevel);
    }

    /// <summary>Pays a level video: opens the next level of the shown environment. A screen whose scene is gone does nothing.</summary>
    public void UnlockLevel()
    {
        if (!this.Exists()) return;
        Log("slecte lvl " + selectedlvl.ToString(CultureInfo.InvariantCulture));
        int lvlNo = LevelOrFirst(selectedlvl);
        if (selectedEnv == 0)
        {
            ProgressRules.RaiseByOne(World.Prefs, ProgressKeys.Env1UnlockedLvls);
            CheckEnv1LevelLocking(lvlNo);
        }
        if (selectedEnv == 1)
        {
            ProgressRules.RaiseByOne(World.Prefs, ProgressKeys.Env2UnlockedLvls);
            CheckEnv2LevelLocking(lvlNo);
        }
    }

    private void InitStuff()
    {
        // A stored index that names no environment shows environment 1.
        selectedEnv = ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));
        ShowEnvironmentLevels(selectedEnv);
        if (selectedEnv == 0) CheckEnv1LevelLocking(LevelOrFirst(selectedlvl));
        if (selectedEnv == 1) CheckEnv2LevelLocking(LevelOrFirst(selectedlvl));
    }

    // The screen serves both environments: the shown one's table gives the texts and how many buttons show.
    private void ShowEnvironmentLevels(int env)
    {
        if (env >= environmentLevels.Count) return;
        var levels = environmentLevels[env];
        noOfZombies.Clear();
        unlockZombiesNames.Clear();
        for (int i = 0; i < levels.Count; i++)
        {
            noOfZombies.Add(levels.ZombieCountText(i));
            unlockZombiesNames.Add(levels.BriefingText(i));
        }
        for (int i = 0; i < levelButtons.Count; i++)
            if (levelButtons[i].Exists() && levelButtons[i].ActiveSelf != i < levels.Count) levelButtons[i].SetActive(i < levels.Count);
    }

    private void CheckEnv1LevelLocking(int lvlNo)
    {
        Log("ll1 " + lvlNo.ToString(CultureInfo.InvariantCulture));
        if (!Highlight(lvlNo)) return;
        env1Unlockedlvls = ReadCreatingAbsent(ProgressKeys.Env1UnlockedLvls);
        if (lvlNo != 0) Log("env 1 " + env1Unlockedlvls.ToString(CultureInfo.InvariantCulture));
        ShowLock(ProgressRules.LevelState(env1Unlockedlvls, lvlNo), lvlNo);
    }

    private void CheckEnv2LevelLocking(int lvlNo)
    {
        Log("ll " + lvlNo.ToString(CultureInfo.InvariantCulture));
        if (!Highlight(lvlNo)) return;
        env2Unlockedlvls = ReadCreatingAbsent(ProgressKeys.Env2UnlockedLvls);
        ShowLock(ProgressRules.LevelState(env2Unlockedlvls, lvlNo), lvlNo);
    }

    private bool Highlight(int lvlNo) =>
        ScreenParts.DeactivateAll(env1LvlsSelectedIcons) && ScreenParts.SetActiveAt(env1LvlsSelectedIcons, lvlNo, true);

    private int ReadCreatingAbsent(string key)
    {
        ProgressRules.CreateIfAbsent(World.Prefs, key, 0);
        return World.Prefs.Read(key, 0);
    }

    private void ShowLock(LevelLock state, int lvlNo)
    {
        MarkPrimary(state == LevelLock.Open ? -1 : lvlNo);
        switch (state)
        {
            case LevelLock.OfferedForVideo:
                if (!ScreenParts.SetActive(playBtn, false)) return;
                if (!ScreenParts.SetActive(clearPrevLvls?.Owner, false)) return;
                ScreenParts.SetActive(watchVideoBtn, true);
                break;
            case LevelLock.Locked:
                if (!ScreenParts.SetActive(playBtn, false)) return;
                if (!ScreenParts.SetActive(watchVideoBtn, false) || !clearPrevLvls.Exists()) return;
                clearPrevLvls.text = "Unlock Level " + lvlNo.ToString(CultureInfo.InvariantCulture) + " First";
                clearPrevLvls.Owner.SetActive(true);
                break;
            default:
                if (!ScreenParts.SetActive(playBtn, true)) return;
                if (!ScreenParts.SetActive(clearPrevLvls?.Owner, false)) return;
                ScreenParts.SetActive(watchVideoBtn, false);
                break;
        }
    }

    // A keyboard or pad player lands on PLAY (primary in the scene) while the chosen level is open, else on the
    // chosen level itself.
    private void MarkPrimary(int lvlNo)
    {
        for (int i = 0; i < levelButtons.Count; i++)
            if (levelButtons[i].Exists() && levelButtons[i].Get<Selectable>() is { } button) button.primary = i == lvlNo;
    }

    private int LongestTable() => environmentLevels.Count == 0 ? 0 : environmentLevels.Max(l => l.Count);

    private static string ButtonName(int lvlNo) => "Level" + (lvlNo + 1).ToString(CultureInfo.InvariantCulture);

    // The copies ChildrenFromContent asked for, each pressing the content's click and then choosing its level.
    private string? MakeButtons()
    {
        var made = LevelButtons.Make(Owner, levelButton!, LongestTable(), ButtonName,
            i => [.. onLevelButton.Bindings, Binding.ToComponent(this, nameof(SetLevelInfo), BindingArgKind.Int, i)]);
        levelButtons = made.Buttons;
        return made.Problem;
    }

    // An index past the screen's levels (never passed by its buttons) shows level 0.
    private int LevelOrFirst(int lvlNo) =>
        ProgressRules.IndexOrFirst(lvlNo, selectedEnv < environmentLevels.Count ? environmentLevels[selectedEnv].Count : env1LvlsSelectedIcons.Count);
}
