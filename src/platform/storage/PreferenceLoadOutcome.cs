// How opening the saved progress found it on disk.
namespace Hollowfield.Platform.Storage;

/// <summary>How opening the <see cref="PreferenceStore"/> found the saved progress.</summary>
public enum PreferenceLoadOutcome
{
    /// <summary>No save existed yet: every key is absent.</summary>
    Fresh,
    /// <summary>The current save was whole and loaded (see <see cref="PreferenceStore.DroppedKeys"/> for values it could not take).</summary>
    Loaded,
    /// <summary>The current save was unreadable or missing; the previous generation was loaded.</summary>
    FromBackup,
    /// <summary>No save was readable: unreadable files were kept aside, every key is absent.</summary>
    Discarded,
    /// <summary>The save comes from a newer version of the game: left untouched, the session is read-only.</summary>
    NewerVersion,
    /// <summary>A save file could not be read (no permission, a folder in its place): nothing was set aside,
    /// whatever was readable is in use, and the session is read-only.</summary>
    Unreadable,
}
