// Game code keeps static instances (singletons, the player's health), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
