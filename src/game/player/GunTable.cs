// The guns the game has, in gun order: the armoury, the gun holder, the gun bar and the built-in player all read this list.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

/// <summary>
/// The gun table from content/guns: gun n is row n everywhere (the carousel, the in-game gun buttons, the gun holder's
/// children and the saved key "Gun" + n), so a gun is added in one place. Each row is a gun template: a
/// <see cref="WeaponBase"/> kind with its figures, and a <see cref="GunCard"/> with its names and armoury look.
/// </summary>
[AssetFamily(Folder, typeof(GunTableRecord))]
public sealed class GunTable : IAsset
{
    public const string Folder = "guns";

    private GunTable(string name, List<Template> guns)
    {
        Name = name;
        Guns = guns;
    }

    public string Name { get; }

    /// <summary>The gun templates in gun order; the first is the gun drawn when a level starts and the one owned from the start.</summary>
    public IReadOnlyList<Template> Guns { get; }

    public int Count => Guns.Count;

    /// <summary>Gun <paramref name="gunNo"/>'s card.</summary>
    public GunCard CardOf(int gunNo) => Guns[gunNo].Prototype.Get<GunCard>()!;

    /// <summary>Content's builder: the record is already checked row by row.</summary>
    public static GunTable Build(string name, GunTableRecord record) => new(name, record.guns);
}

/// <summary>A gun table file's entry: the guns in gun order.</summary>
[ContentRecord]
public sealed class GunTableRecord : IContentChecked
{
    /// <summary>Gun templates, gun 0 first. Add new guns at the end: a gun's saved unlock is kept under its number.</summary>
    public List<Template> guns = new();

    public IReadOnlyList<string> ContentProblems()
    {
        if (guns.Count == 0) return ["a gun table needs at least one gun"];
        for (int i = 0; i < guns.Count; i++)
        {
            var gun = guns[i];
            if (gun.Prototype.Get<WeaponBase>() == null) return [$"guns[{i}]: \"{gun.Name}\" is not a gun: its template has no WeaponBase kind"];
            if (gun.Prototype.Get<GunCard>() == null) return [$"guns[{i}]: \"{gun.Name}\" needs a GunCard (its names and armoury look)"];
            if (guns.IndexOf(gun) != i) return [$"guns[{i}]: \"{gun.Name}\" is listed twice"];
        }
        return [];
    }
}
