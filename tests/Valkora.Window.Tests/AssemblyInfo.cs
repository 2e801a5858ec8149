// Window tests open real windows on one display and drive them by window title: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
