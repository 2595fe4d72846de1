using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Dfa;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

/// <summary>
/// The generated parser with bounds: a text nested beyond the stack ends in an error instead of a stack
/// overflow, and prediction and error recovery together do a bounded amount of work for the text's length.
/// </summary>
internal sealed class ScriptParser : CSharpParser
{
    private readonly WorkMeter _meter;
    private int _entries;

    public ScriptParser(ITokenStream input, long workBudget, long deadline) : base(input, TextWriter.Null, TextWriter.Null)
    {
        _meter = new WorkMeter(workBudget, deadline);
        Interpreter = new BoundedSimulator(this, decisionToDFA, sharedContextCache, _meter);
    }

    /// <summary>Prediction and recovery work done so far.</summary>
    public long Work => _meter.Work;

    public override void EnterRule(ParserRuleContext localctx, int state, int ruleIndex)
    {
        // a few rule frames take far less stack than the check's margin, so every eighth entry will do
        _meter.Add(1);
        if ((++_entries & 7) == 0 && !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply to parse");
        base.EnterRule(localctx, state, ruleIndex);
    }

    public override void EnterRecursionRule(ParserRuleContext localctx, int state, int ruleIndex, int precedence)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply to parse");
        _meter.Add(1);
        base.EnterRecursionRule(localctx, state, ruleIndex, precedence);
    }

    /// <summary>The error strategy of the full parse, its recovery counted as work.</summary>
    public DefaultErrorStrategy RecoveringStrategy() => new MeteredRecovery(_meter);

    /// <summary>The work budget, and a deadline (a <see cref="System.Diagnostics.Stopwatch"/> timestamp) looked
    /// at every few thousand units.</summary>
    internal sealed class WorkMeter
    {
        private readonly long _budget;
        private readonly long _deadline;
        private long _sinceClock;

        public WorkMeter(long budget, long deadline)
        {
            _budget = budget;
            _deadline = deadline;
        }

        public long Work { get; private set; }

        public void Add(long units)
        {
            Work += units;
            if (Work > _budget) throw new ScriptException("Script takes too long to parse");
            if ((_sinceClock += units) < 4096) return;
            _sinceClock = 0;
            if (System.Diagnostics.Stopwatch.GetTimestamp() > _deadline) throw new ScriptException("Script takes too long to parse");
        }
    }

    /// <summary>The deadline of a parse that starts now.</summary>
    public static long DeadlineFromNow() => System.Diagnostics.Stopwatch.GetTimestamp() +
        (long)ScriptLimits.MaxParseMilliseconds * System.Diagnostics.Stopwatch.Frequency / 1000;

    private sealed class BoundedSimulator : ParserATNSimulator
    {
        private readonly WorkMeter _meter;

        public BoundedSimulator(Parser parser, DFA[] dfa, PredictionContextCache cache, WorkMeter meter)
            : base(parser, _ATN, dfa, cache) => _meter = meter;

        public override int AdaptivePredict(ITokenStream input, int decision, ParserRuleContext outerContext)
        {
            _meter.Add(1);
            return base.AdaptivePredict(input, decision, outerContext);
        }

        // Prediction walks the cached DFA without new reach sets: its lookahead is counted here, or a text that
        // makes every decision look far ahead ("a < a < a ...") would take time the meter never sees.
        protected override DFAState GetExistingTargetState(DFAState previousD, int t)
        {
            _meter.Add(1);
            return base.GetExistingTargetState(previousD, t);
        }

        protected override ATNConfigSet ComputeReachSet(ATNConfigSet closure, int t, bool fullCtx)
        {
            if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
                throw new ScriptException("Script nested too deeply to parse");
            var reach = base.ComputeReachSet(closure, t, fullCtx);
            _meter.Add(1 + closure.Count + (reach?.Count ?? 0));
            return reach!;
        }
    }

    private sealed class MeteredRecovery : DefaultErrorStrategy
    {
        private readonly WorkMeter _meter;

        public MeteredRecovery(WorkMeter meter) => _meter = meter;

        public override void Sync(Parser recognizer)
        {
            _meter.Add(1 + recognizer.Context.Depth());
            base.Sync(recognizer);
        }

        public override void Recover(Parser recognizer, RecognitionException e)
        {
            _meter.Add(1 + recognizer.Context.Depth());
            base.Recover(recognizer, e);
        }

        public override IToken RecoverInline(Parser recognizer)
        {
            _meter.Add(1 + recognizer.Context.Depth());
            return base.RecoverInline(recognizer);
        }
    }
}
