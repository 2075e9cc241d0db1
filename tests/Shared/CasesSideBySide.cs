using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace LaneMerge.Testing.Running;

/// <summary>
/// The test framework of the test projects: xunit's own, except that the cases of one test class run side by
/// side (within xunit's thread limit) instead of one after the other. Each case has its own class instance and
/// each game its own application, so they share nothing; a few whole-game classes dominated the run one case
/// at a time. A class with <see cref="CasesInTurnAttribute"/> keeps xunit's order. In an assembly marked
/// <see cref="CasesInTurnByDefaultAttribute"/> (the desktop tests, whose windows and timers need care) only
/// classes marked <see cref="CasesSideBySideAttribute"/> run their cases side by side.
/// </summary>
public sealed class CasesSideBySide : XunitTestFramework
{
    public CasesSideBySide(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        private SemaphoreSlim? _slots;

        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
        }

        public override void Dispose()
        {
            _slots?.Dispose();
            base.Dispose();
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            // As many cases at once, over all classes, as xunit runs test classes at once.
            int threads = ExecutionOptions.MaxParallelThreadsOrDefault();
            _slots ??= new SemaphoreSlim(threads > 0 ? threads : Environment.ProcessorCount);
            return new CollectionRunner(_slots, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
        }
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        private readonly SemaphoreSlim _slots;
        private readonly IMessageSink _diagnostics;

        public CollectionRunner(SemaphoreSlim slots, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
            : base(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
        {
            _slots = slots;
            _diagnostics = diagnosticMessageSink;
        }

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(_slots, testClass, @class, testCases, _diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        private readonly SemaphoreSlim _slots;

        public ClassRunner(SemaphoreSlim slots, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings)
            : base(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings) => _slots = slots;

        private bool InTurn
        {
            get
            {
                if (Class.Type.GetCustomAttribute<CasesInTurnAttribute>() is not null)
                {
                    return true;
                }

                if (Class.Type.Assembly.GetCustomAttribute<CasesInTurnByDefaultAttribute>() is null)
                {
                    return false;
                }

                return Class.Type.GetCustomAttribute<CasesSideBySideAttribute>() is not { } sideBySide || !sideBySide.Applies();
            }
        }

        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            if (InTurn)
            {
                return await base.RunTestMethodsAsync();
            }

            // Each method once, as xunit reports them; their cases side by side in the method runners.
            var constructorArguments = CreateTestClassConstructorArguments();
            var runs = TestCaseOrderer.OrderTestCases(TestCases)
                .GroupBy(c => c.TestMethod, TestMethodComparer.Instance)
                .Select(m => RunTestMethodAsync(m.Key, (IReflectionMethodInfo)m.Key.Method, m, constructorArguments))
                .ToList();
            var summary = new RunSummary();
            foreach (var run in runs)
            {
                summary.Aggregate(await run);
            }

            return summary;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            InTurn
                ? base.RunTestMethodAsync(testMethod, method, testCases, constructorArguments)
                : new MethodRunner(_slots, testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        private readonly SemaphoreSlim _slots;
        private readonly IMessageSink _diagnostics;
        private readonly object[] _constructorArguments;

        public MethodRunner(SemaphoreSlim slots, ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
        {
            _slots = slots;
            _diagnostics = diagnosticMessageSink;
            _constructorArguments = constructorArguments;
        }

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var runs = TestCases.Select(RunInSlotAsync).ToList();
            var summary = new RunSummary();
            foreach (var run in runs)
            {
                summary.Aggregate(await run);
            }

            return summary;
        }

        private async Task<RunSummary> RunInSlotAsync(IXunitTestCase testCase)
        {
            await _slots.WaitAsync(CancellationTokenSource.Token);
            try
            {
                // A case's output goes to its own helper: xunit hands one to the class and ties it to one test at a time.
                var arguments = _constructorArguments.Select(a => a is TestOutputHelper ? new TestOutputHelper() : a).ToArray();

                // Off the caller's thread: most cases are synchronous and would otherwise run in turn.
                return await Task.Run(() => testCase.RunAsync(_diagnostics, MessageBus, arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource));
            }
            finally
            {
                _slots.Release();
            }
        }
    }

    private sealed class TestMethodComparer : IEqualityComparer<ITestMethod>
    {
        public static readonly TestMethodComparer Instance = new();

        public bool Equals(ITestMethod? x, ITestMethod? y) =>
            ReferenceEquals(x, y) || (x is not null && y is not null && x.TestClass.Class.Name == y.TestClass.Class.Name && x.Method.Name == y.Method.Name);

        public int GetHashCode(ITestMethod obj) => HashCode.Combine(obj.TestClass.Class.Name, obj.Method.Name);
    }
}

/// <summary>The cases of this test class run one after the other.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesInTurnAttribute : Attribute
{
}

/// <summary>Test classes run their cases in turn unless marked <see cref="CasesSideBySideAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CasesInTurnByDefaultAttribute : Attribute
{
}

/// <summary>
/// The cases of this test class run side by side in an assembly marked <see cref="CasesInTurnByDefaultAttribute"/>:
/// always, or only while the named static bool property is true (say, while each case has a display of its own).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesSideBySideAttribute : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties)]
    private readonly Type? _owner;
    private readonly string? _whileTrue;

    public CasesSideBySideAttribute()
    {
    }

    public CasesSideBySideAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties)] Type owner, string whileTrue)
    {
        _owner = owner;
        _whileTrue = whileTrue;
    }

    public bool Applies()
    {
        if (_owner is null || _whileTrue is null)
        {
            return true;
        }

        var property = _owner.GetProperty(_whileTrue, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{_owner.Name} has no static property {_whileTrue}");
        return property.GetValue(null) is true;
    }
}
