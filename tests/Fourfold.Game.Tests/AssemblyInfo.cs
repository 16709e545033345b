// The game's controllers are single instances reached through static fields, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
