// Engine state is static: tests inside this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
