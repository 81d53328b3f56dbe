// Settings, the content root and the cipher's materials are process-wide, so tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
