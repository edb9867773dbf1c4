using Kiln.Services;
using Kiln.Services.Local;

namespace Kiln.Tests.Services;

/// <summary>
/// The test assembly's entry point. Run as "dotnet Kiln.Tests.dll event-store-child DB", it logs events
/// without end and prints "committed N" each time events 0..N are known to be on disk, until it is killed.
/// </summary>
public static class StoreChild
{
    public const string Verb = "event-store-child";

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == Verb) return Run(args[1]);
        return 0;
    }

    static int Run(string path)
    {
        Log.ConsoleEnabled = false;
        var store = new EventStore(path, "child-install", 7, TimeSpan.FromMilliseconds(2));
        long next = 0;
        while (true)
        {
            for (int k = 0; k < 40; k++, next++)
                store.Enqueue(EventKinds.Analytics, "child_event", [new AnalyticsParameter("i", next), new AnalyticsParameter("pad", "some text to make rows longer")]);
            if (store.Flush(TimeSpan.FromSeconds(20)))
            {
                Console.Out.WriteLine("committed " + (next - 1));
                Console.Out.Flush();
            }
        }
    }
}
