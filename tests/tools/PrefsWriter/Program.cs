// Drives a real preference store from its own process so tests can kill it at any moment.
//   loop <dir>: saves generation after generation as fast as it can, printing "saved <g>" after each save.
//   hold <dir>: writes Held=1, saves, prints "ready readonly=<bool>", then waits until killed or stdin closes.
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Tools.PrefsWriter;

if (args.Length != 2) { Console.Error.WriteLine("usage: PrefsWriter loop|hold <data-dir>"); return 2; }

using var log = new GameLog(Console.Error);
var store = PreferenceStore.Open(args[1], log);

switch (args[0])
{
    case "loop":
        int gen = store.Read(Snapshots.GenKey);
        Console.WriteLine($"start {gen}");
        while (true)
        {
            gen++;
            Snapshots.Write(store, gen);
            store.Flush();
            Console.WriteLine($"saved {gen}");
        }
    case "hold":
        store.Write("Held", 1);
        store.Flush();
        Console.WriteLine($"ready readonly={store.IsReadOnly}");
        Console.In.ReadToEnd();
        store.Dispose();
        return 0;
    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
