// The game assembly keeps static fields; these tests build their own runtimes but run one at a time all the same.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
