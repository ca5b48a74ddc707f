/*
 * Checks that the game's static accessors and AppData answer for the host of the calling thread.
 * BootGame installs and boots the whole game in a TestHost, then Read snapshots five statics into
 * a Singletons record so that two boots can be compared member by member. One test runs two hosts
 * in turn on the same thread, while the others use ThreadRun to keep a second host on another
 * thread. Read has to run on the thread whose host is being examined, because its result depends
 * on that thread.
 */
using Tumblefen.Game.Audio;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Tests.Framework;

/// <summary>The game's singletons belong to the host that created them: a later host, or one on another thread, never sees them.</summary>
public sealed class ClassLevelStateTests
{
    /// <summary>
    /// Record equality compares the five members in turn, so one Equal covers a whole snapshot. The
    /// members are nullable because a host that has not booted the game yields null for them.
    /// </summary>
    private sealed record Singletons(DependencyManager? Registry, SceneHandler? Handler, SoundController? Sound, GameManager? Manager, SettingsProvider? Settings);

    private static Singletons Read() =>
        new(DependencyManager.instance, SceneHandler.GetInstance, SoundController.Instance, DependencyManager.GetGameManagerInstance, SettingsProvider.Provider);

    private static Singletons BootGame(TestHost test)
    {
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        test.Settle();
        return Read();
    }

    [Fact]
    public void Singletons_OfADisposedHost_AreNotSeenByTheNextHost()
    {
        // Declared outside the using block so that the old references outlive their host and can
        // be compared with the new ones.
        Singletons first;
        using (var test = new TestHost())
        {
            first = BootGame(test);
            // Without these checks the NotSame assertions below would pass for a singleton that
            // was null in the first game.
            Assert.NotNull(first.Registry);
            Assert.NotNull(first.Handler);
            Assert.NotNull(first.Sound);
            Assert.NotNull(first.Manager);
            Assert.NotNull(first.Settings);
        }

        using var next = new TestHost();
        // The next host exists but has booted nothing, so five nulls show that nothing of the
        // disposed game is left.
        Assert.Equal(new Singletons(null, null, null, null, null), Read());

        var second = BootGame(next);
        Assert.NotSame(first.Registry, second.Registry);
        Assert.NotSame(first.Handler, second.Handler);
        Assert.NotSame(first.Sound, second.Sound);
        Assert.NotSame(first.Manager, second.Manager);
        Assert.NotSame(first.Settings, second.Settings);
        Assert.Same(next.Host, second.Registry!.Host);
        Assert.Equal(0, next.Log.ErrorCount);
    }

    [Fact]
    public void Singletons_OfHostsOnTwoThreads_StayApart()
    {
        // The barrier is used twice. The first meeting holds both threads until both games are up,
        // the second keeps either host from being disposed before the other thread has compared.
        // The timeouts turn a failed partner into an assertion failure instead of a hang.
        using var gate = new Barrier(2);
        Singletons Play()
        {
            using var test = new TestHost();
            var mine = BootGame(test);
            // Both games are up at once here; each thread still sees its own.
            Assert.True(gate.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game never came up");
            test.Frames(30);
            Assert.Equal(mine, Read());
            Assert.True(gate.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game never came up");
            return mine;
        }

        // Both runs must be started before either Result is read: Result joins its thread, and
        // that thread waits at the barrier for the other one.
        var a = new ThreadRun<Singletons>(Play);
        var b = new ThreadRun<Singletons>(Play);

        Assert.NotSame(a.Result.Registry, b.Result.Registry);
        Assert.NotSame(a.Result.Handler, b.Result.Handler);
        Assert.NotSame(a.Result.Sound, b.Result.Sound);
        Assert.NotSame(a.Result.Settings, b.Result.Settings);
    }

    [Fact]
    public void AppData_ReadsTheStoreOfTheHostOfItsThread()
    {
        using var first = new TestHost();
        AppData.CurrentMoney = 7;
        var other = new ThreadRun<int>(() =>
        {
            using var second = new TestHost();
            return AppData.CurrentMoney;
        });

        // The write of 7 on this thread does not reach the other host, which reads 0, and the
        // other host leaves the 7 in place.
        Assert.Equal(0, other.Result);
        Assert.Equal(7, AppData.CurrentMoney);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own, started at once; <see cref="Result"/> waits for it and rethrows what it threw.</summary>
    private sealed class ThreadRun<T>
    {
        private readonly Thread _thread;
        private T? _result;
        /// <summary>
        /// The worker writes _result or _error and the reader looks at them after Join, so no lock
        /// is needed.
        /// </summary>
        private Exception? _error;

        public ThreadRun(Func<T> work)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    _result = work();
                }
                catch (Exception e)
                {
                    // An exception that escapes a thread ends the whole test process, so it is
                    // kept here and raised in the getter instead.
                    _error = e;
                }
            });
            _thread.Start();
        }

        public T Result
        {
            get
            {
                _thread.Join();
                // Wrapping keeps the thread's own exception, with its stack trace, as the inner
                // one.
                if (_error is not null) throw new InvalidOperationException("The thread failed.", _error);
                return _result!;
            }
        }
    }
}
