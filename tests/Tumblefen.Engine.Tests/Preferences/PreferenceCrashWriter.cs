using System.Globalization;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Engine.Tests.Preferences;

/// <summary>
/// The child process of the crash test: saves a fresh set of values in a tight loop and prints a round's number once
/// it is known to be on disk, until it is killed. With "wait" every save waits for the disk; with "background" the
/// rounds are handed to the background writer and only every third one is waited for, so kills land while the writer
/// works behind the loop.
/// </summary>
internal static class PreferenceCrashWriter
{
    private const int FillerCount = 40;

    public static void Run(string[] arguments)
    {
        var log = new EngineLog { Echo = false };
        var store = new PreferenceStore(arguments[0], log);
        bool background = arguments.Length > 1 && arguments[1] == "background";
        for (int round = store.GetInt("Round") + 1; ; round++)
        {
            WriteRound(store, round);
            if (!background) store.Save();
            else if (round % 3 != 0) store.SaveIfDirty();
            else store.Flush();
            if (log.ErrorCount > 0)
            {
                Console.Error.WriteLine(log.Entries[^1].Message);
                Environment.Exit(1);
            }
            if (store.IsDirty) continue;
            Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Every value depends on the round, so a file mixing two rounds is caught. The fillers make each
    // save long enough that kills land inside it.
    public static void WriteRound(PreferenceStore store, int round)
    {
        store.SetInt("Round", round);
        store.SetFloat("Half", round + 0.5f);
        store.SetString("Label", "round " + round.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < FillerCount; i++)
        {
            store.SetInt("Filler" + i.ToString(CultureInfo.InvariantCulture), round * FillerCount + i);
        }
    }

    /// <returns>The round the store holds, after checking that all its values belong to that one round.</returns>
    public static int ReadCompleteRound(PreferenceStore store)
    {
        int round = store.GetInt("Round", -1);
        Assert.True(round > 0, "no round was saved");
        Assert.Equal(round + 0.5f, store.GetFloat("Half"));
        Assert.Equal("round " + round.ToString(CultureInfo.InvariantCulture), store.GetString("Label"));
        for (int i = 0; i < FillerCount; i++)
        {
            Assert.Equal(round * FillerCount + i, store.GetInt("Filler" + i.ToString(CultureInfo.InvariantCulture), -1));
        }
        return round;
    }
}
