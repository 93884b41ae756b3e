// Each test's engine, settings, log capture and game state belong to its own engine, so test
// classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
