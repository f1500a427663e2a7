// Each test class is a group of its own, and groups run side by side (as many as xunit.runner.json
// allows): every app window is on an X display of its own (Shell/DisplayPool), with its own data
// folder and bundled service, so pointers, keys and screenshots never cross groups. The windows
// drawn in this process share one display and take turns (Engine/WindowThread).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
