// Raylib owns one global window and GL context, so window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
