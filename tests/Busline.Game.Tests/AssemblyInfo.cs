// The game's scripts keep static fields (the running manager, the bus script...), so tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
