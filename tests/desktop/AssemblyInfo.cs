// The window tests share one display and run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
