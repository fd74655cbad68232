/*
 * Checks which code the warm-up compiles ahead and which it leaves to its first call. A test hands
 * some of the nested fixture types to `CodeWarmer`, then runs them through `Counting`, which
 * reports how many methods the thread compiled meanwhile; 0 means the warm-up covered that path. A
 * method compiled once is not compiled again at its next call, so several tests also run an
 * unwarmed twin type and expect a count above 0, which proves the counter would notice a gap.
 * `Witness` holds process-wide flags for static constructors, so a new test needs fixtures of its
 * own rather than running another test's.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

public class CodeWarmerTests
{
    [Fact]
    public void A_prepared_type_compiles_nothing_at_its_first_use_and_its_static_constructor_waits_for_that_use()
    {
        // Another test prepares this same type in no fixed order, so the result must be at least 1
        // even when the methods were compiled before.
        Assert.True(CodeWarmer.Prepare(typeof(Prepared)) >= 1);
        // Holds only while nothing in the process has used `Prepared` yet: a static constructor
        // runs once and the flag is not reset.
        Assert.False(Witness.StaticConstructorRan);

        // Compiled ahead, run only now, at the type's first use.
        var (_, compiledInitialiser) = Counting(() =>
        {
            // Runs the static constructor by itself, so that a count of 0 speaks for the
            // constructor alone and not for `Twice`.
            RuntimeHelpers.RunClassConstructor(typeof(Prepared).TypeHandle);
            return true;
        });
        Assert.Equal(0L, compiledInitialiser);
        Assert.True(Witness.StaticConstructorRan);

        // The factor is 2, so 3 gives 6; `NotPrepared` reaches the same 6 by adding, without any
        // static state.
        var (prepared, compiledPrepared) = Counting(() => Prepared.Twice(3));
        var (unprepared, compiledUnprepared) = Counting(() => NotPrepared.Twice(3));
        Assert.Equal(6, prepared);
        Assert.Equal(6, unprepared);
        Assert.Equal(0L, compiledPrepared);
        // The count is the one to watch: a method left alone is compiled at its first call.
        Assert.True(compiledUnprepared > 0);

        // A method reached only through an interface is compiled ahead too.
        Assert.True(CodeWarmer.Prepare(typeof(PlainReader)) >= 1);
        Assert.True(CodeWarmer.Prepare(typeof(GenericCaller)) >= 1);
        // Created outside the counted call, so that compiling its constructor cannot show up in
        // the count.
        IReader reader = new PlainReader();
        var (read, compiledRead) = Counting(() => GenericCaller.Through(reader));
        Assert.Equal(2f, read);
        Assert.Equal(0L, compiledRead);
    }

    [Fact]
    public void The_program_assemblies_are_its_own_and_its_libraries_not_the_framework()
    {
        var names = CodeWarmer.ProgramAssemblies().Select(a => a.GetName().Name).ToList();
        // These presence checks also give the order check below its meaning: `IndexOf` returns -1
        // for a missing name, and -1 would pass as "earlier".
        Assert.Contains("busline", names);
        Assert.Contains("Busline.Engine", names);
        Assert.Contains("Busline.Game.Content", names);
        Assert.Contains("Aether.Physics2D", names);
        Assert.DoesNotContain("System.Private.CoreLib", names);
        Assert.DoesNotContain("System.Runtime", names);
        // Dependencies first, the program last.
        Assert.Equal("busline", names[^1]);
        Assert.True(names.IndexOf("Busline.Engine") < names.IndexOf("Busline.Game.Content"));
    }

    [Fact]
    public void The_program_s_projects_are_its_own_its_packages_libraries_and_the_runtime_the_framework()
    {
        Assert.Equal(CodeOrigin.Own, CodeOrigins.Of(typeof(CodeWarmer).Assembly));
        Assert.Equal(CodeOrigin.Own, CodeOrigins.Of(typeof(Busline.Engine.Runtime).Assembly));
        Assert.Equal(CodeOrigin.Library, CodeOrigins.Of(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly));
        // `object` lives in the core library and `JsonDocument` in a separate assembly, so the
        // rule must recognise the framework beyond its core.
        Assert.Equal(CodeOrigin.Framework, CodeOrigins.Of(typeof(object).Assembly));
        Assert.Equal(CodeOrigin.Framework, CodeOrigins.Of(typeof(System.Text.Json.JsonDocument).Assembly));
    }

    [Fact]
    public void Of_a_library_only_the_code_the_program_reaches_is_compiled_ahead()
    {
        // The program's own code is compiled whole (as the warm-up does before following its calls); of the library only
        // what those bodies call.
        RuntimeHelpers.PrepareMethod(typeof(LibraryCaller).GetMethod(nameof(LibraryCaller.Gear))!.MethodHandle);
        // The body of `Capsule` is compiled here too, so whatever its first run still compiles
        // must lie below it, in the library.
        RuntimeHelpers.PrepareMethod(typeof(LibraryCaller).GetMethod(nameof(LibraryCaller.Capsule))!.MethodHandle);
        // Only `Gear` is given as a starting point; `Capsule` is the control.
        Assert.True(CodeWarmer.PrepareReached([typeof(LibraryCaller).GetMethod(nameof(LibraryCaller.Gear))!]) >= 1);

        // `Gear` has to run first: `Capsule` could otherwise compile library methods that both use
        // and hide a gap in the warm-up.
        var (gear, compiledGear) = Counting(LibraryCaller.Gear);
        var (capsule, compiledCapsule) = Counting(LibraryCaller.Capsule);
        Assert.True(gear > 0);
        Assert.True(capsule > 0);
        Assert.Equal(0L, compiledGear);
        // Left to its first call: nothing the warm-up was given reaches it.
        Assert.True(compiledCapsule > 0);
    }

    [Fact]
    public void With_short_methods_left_to_their_callers_those_reached_only_through_delegates_are_still_compiled_ahead()
    {
        // The program compiles each method once, fully optimised, and its callers take in a short method; this test
        // host compiles with tiers, so the switch is set by hand and only what must not be left out is watched.
        bool taken = GenericUses.TakesInShortMethods;
        // The switch is static and outlives the test, so the old value is put back in the
        // `finally` even when the warm-up throws.
        GenericUses.TakesInShortMethods = true;
        try
        {
            Assert.True(CodeWarmer.Run([typeof(ShortUses), typeof(NamedScript)]) >= 1);
        }
        finally
        {
            GenericUses.TakesInShortMethods = taken;
        }
        // A delegate is the only caller (a lambda's body is such a method too).
        var (viaStatic, compiledStatic) = Counting(() => ShortUses.Static()());
        // Built before counting, so that only `Instance` and the method behind its delegate can
        // add to the count; 2 + 5 gives the 7 expected below.
        var five = new ShortUses(5);
        var (viaInstance, compiledInstance) = Counting(() => five.Instance()(2));
        // A script's method called by name, as buttons and timed calls do.
        var script = new NamedScript();
        // Binding by name throws if no matching method exists. It is done outside the counted
        // call, which then measures only the invocation.
        var close = (Action)Delegate.CreateDelegate(typeof(Action), script, nameof(NamedScript.Close));
        var (_, compiledNamed) = Counting(() =>
        {
            close();
            return true;
        });
        Assert.Equal(6, viaStatic);
        Assert.Equal(7, viaInstance);
        Assert.True(script.Closed);
        Assert.Equal(0L, compiledStatic);
        Assert.Equal(0L, compiledInstance);
        Assert.Equal(0L, compiledNamed);
    }

    [Fact]
    public void Code_that_runs_only_at_start_up_is_left_to_its_first_call_with_what_it_nests_and_what_derives_from_it()
    {
        // 0 means nothing was prepared. Of these three fixtures only the first carries the
        // attribute itself; the other two must get it by nesting and by inheritance.
        Assert.Equal(0, CodeWarmer.Prepare(typeof(StartupFixture)));
        Assert.Equal(0, CodeWarmer.Prepare(typeof(StartupFixture.Nested)));
        Assert.Equal(0, CodeWarmer.Prepare(typeof(DerivedStartupFixture)));
        Assert.Equal(0, CodeWarmer.Prepare(typeof(Desktop.Cli.CommandLine)));
        // The control: an ordinary type still yields at least 1, so the zeros above do not come
        // from a warm-up that skips everything.
        Assert.True(CodeWarmer.Prepare(typeof(Prepared)) >= 1);
    }

    [Fact]
    public void A_record_s_generated_text_is_left_to_its_first_call_and_its_equality_compiled_ahead()
    {
        Assert.True(CodeWarmer.Prepare(typeof(Reading)) >= 1);
        var a = new Reading(1, "a");
        var b = new Reading(1, "a");
        // Two separate instances with equal values, so the comparison has to go through the
        // members. The cast picks the `object` overload, which leads on to the typed one, and `&&`
        // reaches the hash codes only if that returned true.
        var (same, compiledEquality) = Counting(() => a.Equals((object)b) && a.GetHashCode() == b.GetHashCode());
        var (text, compiledText) = Counting(() => a.ToString());
        Assert.True(same);
        Assert.Equal("Reading { Value = 1, Name = a }", text);
        Assert.Equal(0L, compiledEquality);
        Assert.True(compiledText > 0);
    }

    [Fact]
    public void Generic_code_a_body_reaches_over_its_own_structs_is_compiled_ahead_and_its_static_constructors_wait()
    {
        // The starting point is `Use` alone; `UseOther` stays out of the reached set, so its
        // generic code over `OtherSample` is still uncompiled at the end.
        var use = typeof(GenericCaller).GetMethod(nameof(GenericCaller.Use))!;
        // As a whole warm-up would: the declared methods first, the struct's own among them.
        Assert.True(CodeWarmer.Prepare(typeof(GenericCaller)) >= 1);
        Assert.True(CodeWarmer.Prepare(typeof(Sample)) >= 1);
        // Reached: the box's constructor and getter, the twin only the box calls, the reader only an interface calls,
        // the generic method, both holders.
        Assert.True(CodeWarmer.PrepareReached([use]) >= 6);
        // Must come before anything runs `UseOther`: the flags are shared by all type arguments,
        // so the holders over `OtherSample` would set them as well.
        Assert.False(Witness.PreciseHolderRan);
        Assert.False(Witness.FieldHolderRan);

        // Run outside `Counting`, so this shows only that the constructors had waited; the count
        // further down covers the methods and not these initialisers.
        RuntimeHelpers.RunClassConstructor(typeof(PreciseHolder<Sample>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(FieldHolder<Sample>).TypeHandle);
        Assert.True(Witness.PreciseHolderRan);
        Assert.True(Witness.FieldHolderRan);

        // Traced for 2: the twin's value 2, plus the picked 2, plus 3 from each holder, makes 10;
        // minus 1 read through the interface and minus the final 1 gives 8.
        var (prepared, compiledPrepared) = Counting(() => GenericCaller.Use(2f));
        var (unprepared, compiledUnprepared) = Counting(() => GenericCaller.UseOther(2f));
        Assert.Equal(8f, prepared);
        Assert.Equal(8f, unprepared);
        Assert.Equal(0L, compiledPrepared);
        Assert.True(compiledUnprepared > 0);
    }

    [Fact]
    public void Framework_generic_code_over_the_game_s_classes_and_a_component_s_plain_constructor_are_compiled_ahead()
    {
        Assert.True(CodeWarmer.Run([typeof(LinqCaller), typeof(Reading)]) >= 1);
        Reading[] readings = [new(3, "a"), new(7, "b")];
        // Over a class of the game's, the framework's generic code is shared, but this use of it does not come compiled.
        var (longest, compiledLongest) = Counting(() => LinqCaller.Longest(readings));
        // Uses the `long?` overload of `Max`, a different generic method from the `long` one, so
        // warming `LinqCaller` does not cover it.
        var (widest, compiledWidest) = Counting(() => NotWarmedLinqCaller.Widest(readings));
        Assert.Equal(7L, longest);
        Assert.Equal(7L, widest);
        Assert.Equal(0L, compiledLongest);
        Assert.True(compiledWidest > 0);

        // The engine adds a component with `new T()`, as this does, which calls its constructor however short: no
        // caller takes it in. (The base constructor it calls is taken in, in the program.)
        bool taken = GenericUses.TakesInShortMethods;
        GenericUses.TakesInShortMethods = true;
        try
        {
            CodeWarmer.Prepare(typeof(PlainComponent));
        }
        finally
        {
            GenericUses.TakesInShortMethods = taken;
        }
        // With the switch on, short methods are left to their callers, but this host may still
        // call the base constructor as a method of its own. Compiling it by hand keeps it out of
        // the count; non-public constructors are included because a derived class can call those
        // too.
        foreach (var ctor in typeof(Component).GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            RuntimeHelpers.PrepareMethod(ctor.MethodHandle);
        var (component, compiledComponent) = Counting(Activator.CreateInstance<PlainComponent>);
        Assert.NotNull(component);
        Assert.Equal(0L, compiledComponent);
    }

    [Fact]
    public void The_framework_s_code_behind_an_interface_over_the_game_s_structs_is_compiled_ahead()
    {
        // A list and an array of a struct, made by the program's code and read through the framework's interfaces: the
        // code those calls run is chosen by the object, and no call site names it. The empty array's holder has a static
        // constructor no body calls.
        Assert.True(CodeWarmer.Run([typeof(InterfaceReader), typeof(Gauge)]) >= 1);
        // The sum is 1 + 2 from the list, 3 from the array, 4 from the enumerated list and 0 from
        // the empty array, which makes 10.
        var (sum, compiled) = Counting(InterfaceReader.Sum);
        var (other, compiledOther) = Counting(NotWarmedInterfaceReader.Sum);
        Assert.Equal(10f, sum);
        Assert.Equal(10f, other);
        Assert.Equal(0L, compiled);
        Assert.True(compiledOther > 0);
    }

    /// <summary>What <paramref name="call"/> returns, and the methods compiled on this thread while it ran (the call itself compiled before).</summary>
    private static (T Value, long Compiled) Counting<T>(Func<T> call)
    {
        // Compiles the delegate's own body first, since a fresh lambda would otherwise add 1 to
        // its own count.
        RuntimeHelpers.PrepareMethod(call.Method.MethodHandle);
        // Counting this thread alone keeps out tests running in parallel and background
        // recompilation. In return, `call` must do its work on the calling thread, or its
        // compilations are missed.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var value = call();
        return (value, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    /// <summary>
    /// The flags live apart from the types they watch, because reading a static field of such a
    /// type could itself set off the static constructor under test.
    /// </summary>
    private static class Witness
    {
        public static bool StaticConstructorRan;
        public static bool PreciseHolderRan;
        public static bool FieldHolderRan;

        /// <summary>
        /// Returns a value so that it can serve as a field initialiser; both holders get their 3
        /// from here.
        /// </summary>
        public static int Mark(ref bool ran)
        {
            ran = true;
            return 3;
        }
    }

    private readonly record struct Sample(float A);

    /// <summary>
    /// Same shape as `Sample` but a type of its own: generic code is compiled separately for each
    /// struct, so warming one leaves the other cold.
    /// </summary>
    private readonly record struct OtherSample(float A);

    private interface IReader
    {
        float Read();
    }

    private sealed class Box<T>(T value) : IReader
    {
        // Called only through the interface: no call site names it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public float Read() => 1f;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public T Get() => value;

        /// <summary>
        /// Calls `Get` and the constructor from inside the generic type, so the warm-up has to
        /// follow calls from one generic body into the next.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public Box<T> Twin() => new(Get());
    }

    /// <summary>
    /// An explicit static constructor ties initialisation to the first use of the type.
    /// </summary>
    private static class PreciseHolder<T>
    {
        private static readonly int s_three;

        static PreciseHolder() => s_three = Witness.Mark(ref Witness.PreciseHolderRan);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Three() => s_three;
    }

    /// <summary>
    /// With only a field initialiser the runtime has more freedom over when to run it, so this form
    /// is tested beside the explicit one.
    /// </summary>
    private static class FieldHolder<T>
    {
        private static readonly int s_three = Witness.Mark(ref Witness.FieldHolderRan);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Three() => s_three;
    }

    private static class GenericCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Use(float x) =>
            new Box<Sample>(new Sample(x)).Twin().Get().A + Pick(new Sample(x)).A + PreciseHolder<Sample>.Three() + FieldHolder<Sample>.Three()
            - Through(new Box<Sample>(new Sample(x))) - 1f;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float UseOther(float x) =>
            new Box<OtherSample>(new OtherSample(x)).Twin().Get().A + Pick(new OtherSample(x)).A + PreciseHolder<OtherSample>.Three() + FieldHolder<OtherSample>.Three()
            - Through(new Box<OtherSample>(new OtherSample(x))) - 1f;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Through(IReader reader) => reader.Read();

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static T Pick<T>(T value) => value;
    }

    private sealed class ShortUses(int three)
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static Func<int> Static() => Six;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public Func<int, int> Instance() => Plus;

        /// <summary>
        /// Not marked against inlining, unlike the method handing it out: it has to count as a
        /// short method that a caller would take in, although a delegate has no such caller.
        /// </summary>
        private static int Six() => 3 * 2;

        private int Plus(int x) => x + three;
    }

    private sealed class NamedScript : Behaviour
    {
        public bool Closed { get; private set; }

        public void Close() => Closed = true;
    }

    private sealed record Reading(int Value, string Name);

    private static class LinqCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static long Longest(Reading[] readings) => readings.Max(r => (long)r.Value);
    }

    private static class NotWarmedLinqCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static long Widest(Reading[] readings) => readings.Max(r => (long?)r.Value) ?? 0;
    }

    /// <summary>
    /// Declares no constructor, so it has just the implicit one, which does nothing but call the
    /// base: as short as a constructor gets.
    /// </summary>
    private sealed class PlainComponent : Component;

    private readonly record struct Gauge(float A);

    private readonly record struct OtherGauge(float A);

    private static class InterfaceReader
    {
        /// <summary>
        /// Covers four cases: a list and an array read by index, a list read through its
        /// enumerator, and the shared empty array.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Sum() => Total(new List<Gauge> { new(1f), new(2f) }) + Total(new[] { new Gauge(3f) }) + Walk(new List<Gauge> { new(4f) }) + Total(Array.Empty<Gauge>());

        /// <summary>
        /// Kept out of `Sum` so that the compiler sees only the interface here; inlined, it could
        /// learn the concrete type and skip the interface call.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static float Total(IReadOnlyList<Gauge> gauges)
        {
            float total = 0;
            for (int i = 0; i < gauges.Count; i++) total += gauges[i].A;
            return total;
        }

        /// <summary>
        /// Enumerating through the interface runs the list's enumerator over the struct, code that
        /// reading by index does not reach.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static float Walk(IEnumerable<Gauge> gauges)
        {
            float total = 0;
            foreach (var g in gauges) total += g.A;
            return total;
        }
    }

    /// <summary>
    /// Repeats `InterfaceReader` over `OtherGauge`, so keep the two bodies alike: the comparison
    /// holds only if they differ in the struct alone.
    /// </summary>
    private static class NotWarmedInterfaceReader
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Sum() => Total(new List<OtherGauge> { new(1f), new(2f) }) + Total(new[] { new OtherGauge(3f) }) + Walk(new List<OtherGauge> { new(4f) }) + Total(Array.Empty<OtherGauge>());

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static float Total(IReadOnlyList<OtherGauge> gauges)
        {
            float total = 0;
            for (int i = 0; i < gauges.Count; i++) total += gauges[i].A;
            return total;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static float Walk(IEnumerable<OtherGauge> gauges)
        {
            float total = 0;
            foreach (var g in gauges) total += g.A;
            return total;
        }
    }

    /// <summary>
    /// The tests only try to prepare this type and never call its methods, so the bodies matter
    /// merely as something that could be compiled.
    /// </summary>
    [StartupOnly]
    private class StartupFixture
    {
        public int Read(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) * 2;

        public sealed class Nested
        {
            public int Read(string text) => text.Length * 3;
        }
    }

    private sealed class DerivedStartupFixture : StartupFixture
    {
        public int ReadTwice(string text) => Read(text) + Read(text);
    }

    /// <summary>
    /// Each method makes one library call and returns the number of points, which the tests check
    /// only for being above 0.
    /// </summary>
    private static class LibraryCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Gear() => nkast.Aether.Physics2D.Common.PolygonTools.CreateGear(1f, 12, 50f, 0.2f).Count;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Capsule() => nkast.Aether.Physics2D.Common.PolygonTools.CreateCapsule(2f, 0.5f, 6, 0.5f, 6).Count;
    }

    private static class Prepared
    {
        private static readonly int s_factor;

        static Prepared()
        {
            s_factor = 2;
            Witness.StaticConstructorRan = true;
        }

        /// <summary>
        /// Not inlined, so that a call needs a compiled body of its own; taken into the lambda, it
        /// would vanish from the count whether warmed or not.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x * s_factor;
    }

    private sealed class PlainReader : IReader
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public float Read() => 2f;
    }

    /// <summary>
    /// Must not be handed to the warm-up by any test, or the check that an unprepared method gets
    /// compiled at its first call would fail.
    /// </summary>
    private static class NotPrepared
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x + x;
    }
}
