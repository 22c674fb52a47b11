// The engine keeps one runtime per process (its clocks, input and registries are process-wide), so every
// test of this assembly runs in one collection, one at a time.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
