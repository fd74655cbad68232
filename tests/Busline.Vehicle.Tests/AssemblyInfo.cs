// The game assembly keeps static fields; these tests build their own runtimes but run one at a time all the same.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
