// Test classes run in parallel, except those that start the scripts: they share the scripts' static fields, so
// they sit in the ScriptStatics collection and run one at a time, alone. The guard fails any other test that
// changes those fields.
[assembly: Busline.Game.Tests.ScriptStaticsGuard]
