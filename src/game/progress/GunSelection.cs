// The gun carousel: one gun on display, step buttons, and unlock-by-video for locked guns.
using System.Globalization;
using System.Numerics;
using Hollowfield.Game.Ads;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Shows one gun of <see cref="guns"/> at a time with its name and damage labels, and either the button
/// that leads on (gun unlocked) or the unlock button (locked). Lock state is the gun's saved key.
/// The index on display lives only as long as the scene.
/// </summary>
public sealed class GunSelection : Component, IAddsChildren, IFilledFromContent
{
    /// <summary>The child of a name card whose label carries the gun's line under its name.</summary>
    public const string DetailChild = "Detail";

    /// <summary>The child of a turntable model that carries its mesh.</summary>
    public const string LookChild = "Look";

    /// <summary>The screen of the loaded menu scene; the reward payout unlocks the gun on display through it.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not claim each other's screen.
    [ThreadStatic] public static GunSelection? ins;

    /// <summary>The guns on the carousel (content/guns). When content loads each gets a model under <see cref="stand"/>
    /// (named after its template), a name card "Name" + n and a figures card "Damage" + n on this panel, all hidden,
    /// filled from the gun's <see cref="GunCard"/> and template; they fill the three lists below.</summary>
    public GunTable? gunTable;

    /// <summary>The turntable the gun models stand on.</summary>
    public SceneObject? stand;

    /// <summary>A gun model on the turntable: an object with a "Look" child carrying a MeshRenderer.</summary>
    public Template? standGun;

    /// <summary>A gun's name card: a Label, and a "Detail" child with a Label.</summary>
    public Template? nameCard;

    /// <summary>A gun's figures card: a <see cref="GunFigures"/>.</summary>
    public Template? figuresCard;

    /// <summary>Metres of the stage a gun may fill, along and up: each gun is sized to the most of it its shape allows.</summary>
    public Vector2 standFill = new(1.8f, 0.9f);

    /// <summary>Gun models in carousel order, which is also the order of the in-game gun buttons.</summary>
    [SetBy(nameof(gunTable))] public List<SceneObject> guns = new();

    [NotCopied] private int gunIndex;

    /// <summary>Unlock button (a rewarded video), shown while the gun on display is locked.</summary>
    public SceneObject? unlockBtn;

    /// <summary>Per gun index, the object carrying that gun's name label.</summary>
    [SetBy(nameof(gunTable)), LinesUpWith(nameof(guns))] public List<SceneObject> gunNameTxt = new();

    /// <summary>Per gun index, the object carrying that gun's damage label.</summary>
    [SetBy(nameof(gunTable)), LinesUpWith(nameof(guns))] public List<SceneObject> gunDamagetxt = new();

    /// <summary>Steps to the next gun.</summary>
    public Button? nextBtn;

    /// <summary>Steps to the previous gun.</summary>
    public Button? prevBtn;

    /// <summary>The button that leads on to the environment screen, shown while the gun on display is unlocked.</summary>
    public SceneObject? playBtn;

    public IReadOnlyList<ContentChild> ChildrenFromContent()
    {
        if (gunTable == null || stand == null || standGun == null || nameCard == null || figuresCard == null) return [];
        var children = new List<ContentChild>();
        for (int i = 0; i < gunTable.Count; i++)
        {
            children.Add(new ContentChild(standGun, gunTable.Guns[i].Name, Active: false, stand));
            children.Add(new ContentChild(nameCard, NameCardName(i), Active: false));
            children.Add(new ContentChild(figuresCard, FiguresCardName(i), Active: false));
        }
        return children;
    }

    public IReadOnlyList<string> FillFromContent()
    {
        if (gunTable == null) return [];
        if (stand == null || standGun == null || nameCard == null || figuresCard == null)
            return ["a gunTable needs a stand, and standGun, nameCard and figuresCard templates"];
        guns = new List<SceneObject>();
        gunNameTxt = new List<SceneObject>();
        gunDamagetxt = new List<SceneObject>();
        for (int i = 0; i < gunTable.Count; i++)
        {
            var card = gunTable.CardOf(i);
            var model = stand.FindChild(gunTable.Guns[i].Name)!;
            var name = Owner.FindChild(NameCardName(i))!;
            var figures = Owner.FindChild(FiguresCardName(i))!;
            if (model.FindChild(LookChild)?.Get<MeshRenderer>() is not { } look || name.Get<Label>() is not { } title
                || name.FindChild(DetailChild)?.Get<Label>() is not { } detail || figures.Get<GunFigures>() is not { } panel)
                return ["the armoury's templates need a \"Look\" child with a MeshRenderer, a Label with a \"Detail\" child with a Label, and a GunFigures"];
            look.model = card.standModel;
            float scale = card.standScale * FillScale(card.standModel);
            look.Transform.LocalPosition = card.standPosition - Middle(card.standModel) * scale;
            look.Transform.LocalScale = new Vector3(scale);
            title.text = card.title;
            detail.text = card.detail;
            panel.gun = gunTable.Guns[i];
            guns.Add(model);
            gunNameTxt.Add(name);
            gunDamagetxt.Add(figures);
        }
        return [];
    }

    // A long gun is sized by its length, a stubby one by its height, so that both fill the stage.
    private float FillScale(ModelAsset? model)
    {
        if (model == null) return 1f;
        var size = model.BoundsMax - model.BoundsMin;
        return MathF.Min(standFill.X / MathF.Max(size.Z, 0.01f), standFill.Y / MathF.Max(size.Y, 0.01f));
    }

    private static Vector3 Middle(ModelAsset? model) => model == null ? Vector3.Zero : (model.BoundsMin + model.BoundsMax) / 2f;

    private static string NameCardName(int gunNo) => "Name" + gunNo.ToString(CultureInfo.InvariantCulture);

    private static string FiguresCardName(int gunNo) => "Damage" + gunNo.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreated()
    {
        if (SceneSingleton.Claim(ref ins, this)) RewardPayees.Of(World).Set(AdKeys.RewardGun, this, UnlockCurrentGun);
    }

    protected override void OnActivated()
    {
        SetGunsLocking();
        MoveGuns();
    }

    protected override void OnFrame()
    {
        // The step buttons stop at both ends for the player, though the operations wrap.
        if (!nextBtn.Exists()) return;
        nextBtn.interactable = gunIndex < guns.Count - 1;
        if (!prevBtn.Exists()) return;
        prevBtn.interactable = gunIndex > 0;
    }

    [Bindable]
    public void NextGun()
    {
        if (gunIndex < guns.Count - 1)
        {
            if (!nextBtn.Exists()) return;
            nextBtn.interactable = true;
            gunIndex++;
        }
        else gunIndex = 0;
        MoveGuns();
    }

    [Bindable]
    public void PrevGun()
    {
        if (gunIndex > 0)
        {
            if (!prevBtn.Exists()) return;
            prevBtn.interactable = true;
            gunIndex--;
        }
        else gunIndex = Math.Max(0, guns.Count - 1);
        MoveGuns();
    }

    [Bindable]
    public void WatchVideoAD()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowRewardedVideAdGeneric(AdKeys.RewardGun);
    }

    /// <summary>Pays a gun video: unlocks the gun on display. A screen whose scene is gone does nothing.</summary>
    public void UnlockCurrentGun()
    {
        if (!this.Exists()) return;
        World.Prefs.Write(ProgressKeys.GunKey(gunIndex), 1);
        CheckGunLocking();
    }

    private void SetGunsLocking()
    {
        var prefs = World.Prefs;
        for (int i = 1; i < guns.Count; i++)
        {
            string key = ProgressKeys.GunKey(i);
            if (prefs.Exists(key)) continue;
            prefs.Write(key, 0);
            Log(prefs.Read(key, 0).ToString(CultureInfo.InvariantCulture));
        }
        ProgressRules.CreateIfAbsent(prefs, ProgressKeys.Gun0, 1);
        CheckGunLocking();
    }

    private void MoveGuns()
    {
        for (int j = 0; j < guns.Count; j++)
        {
            if (!ScreenParts.SetActiveAt(guns, j, false)) return;
            if (!ScreenParts.SetActiveAt(gunNameTxt, j, false)) return;
            if (!ScreenParts.SetActiveAt(gunDamagetxt, j, false)) return;
        }
        Log("gunIndex " + gunIndex.ToString(CultureInfo.InvariantCulture));
        if (!ScreenParts.SetActiveAt(guns, gunIndex, true)) return;
        if (!ScreenParts.SetActiveAt(gunNameTxt, gunIndex, true)) return;
        if (!ScreenParts.SetActiveAt(gunDamagetxt, gunIndex, true)) return;
        CheckGunLocking();
    }

    private void CheckGunLocking()
    {
        bool unlocked = World.Prefs.Read(ProgressKeys.GunKey(gunIndex), 0) == 1;
        if (!ScreenParts.SetActive(unlockBtn, !unlocked)) return;
        ScreenParts.SetActive(playBtn, unlocked);
    }
}
