using Xunit;

// Raylib keeps one window and one GL context, current on the thread that opened it. A test class that opens a
// window while another class uploads font textures on a second thread (which sees the window as ready) makes GL
// calls without a context and takes the test host down, so these classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
