using System.Runtime.CompilerServices;
using Busline.Desktop.App;

namespace Busline.Desktop.Tests.App;

public class CodeWarmerTests
{
    [Fact]
    public void A_prepared_type_compiles_nothing_at_its_first_use_and_its_static_constructor_waits_for_that_use()
    {
        Assert.True(CodeWarmer.Prepare(typeof(Prepared)) >= 1);
        Assert.False(Witness.StaticConstructorRan);

        // Compiled ahead, run only now, at the type's first use.
        long c0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        RuntimeHelpers.RunClassConstructor(typeof(Prepared).TypeHandle);
        long c1 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(0L, c1 - c0);
        Assert.True(Witness.StaticConstructorRan);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int prepared = Prepared.Twice(3);
        long afterPrepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int unprepared = NotPrepared.Twice(3);
        long afterUnprepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(6, prepared);
        Assert.Equal(6, unprepared);
        Assert.Equal(before, afterPrepared);
        // The count is the one to watch: a method left alone is compiled at its first call.
        Assert.True(afterUnprepared > afterPrepared);
    }

    [Fact]
    public void The_program_assemblies_are_its_own_and_its_libraries_not_the_framework()
    {
        var names = CodeWarmer.ProgramAssemblies().Select(a => a.GetName().Name).ToList();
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

    private static class Witness
    {
        public static bool StaticConstructorRan;
    }

    private static class Prepared
    {
        private static readonly int s_factor;

        static Prepared()
        {
            s_factor = 2;
            Witness.StaticConstructorRan = true;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x * s_factor;
    }

    private static class NotPrepared
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x + x;
    }
}
