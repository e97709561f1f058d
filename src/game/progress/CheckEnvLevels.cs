// Shows the environment object that matches the saved choice and hides the others.
using System.Globalization;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>Each time its object becomes active, shows entry "SelectedEnv" of <see cref="envs"/> and hides the rest.</summary>
public sealed class CheckEnvLevels : Component
{
    /// <summary>One environment object per environment index.</summary>
    public List<SceneObject> envs = new();

    protected override void OnActivated()
    {
        if (!ScreenParts.DeactivateAll(envs)) return;
        var prefs = World.Prefs;
        Log("Se" + prefs.Read(ProgressKeys.SelectedEnv, 0).ToString(CultureInfo.InvariantCulture));
        // An index the environment buttons never pass shows the first environment.
        ScreenParts.SetActiveAt(envs, ProgressRules.IndexOrFirst(prefs.Read(ProgressKeys.SelectedEnv, 0), envs.Count), true);
    }
}
