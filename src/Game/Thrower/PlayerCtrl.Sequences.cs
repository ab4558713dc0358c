namespace CardRelay.Game;

// The timed sequences every throw starts (the wait for its outcome, the praise), written out so that one
// object serves throw after throw: made by iterator methods, each throw left its sequences behind as garbage.
public sealed partial class PlayerCtrl
{
    StepWait? stepWait;
    PraiseWait? praiseWait;

    /// <summary>A sequence written out by hand: started again with <see cref="Begin"/> once it is over.</summary>
    abstract class ReusedWait : IEnumerator<Wait>
    {
        protected float seconds;
        protected int state = -1;

        public bool Over => state < 0;
        public void Begin(float s) { seconds = s; state = 0; }
        public Wait Current { get; protected set; }
        object System.Collections.IEnumerator.Current => Current;
        public abstract bool MoveNext();
        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }

    // Wait_step's waits.
    sealed class StepWait(PlayerCtrl pc) : ReusedWait
    {
        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    Current = Engine.Wait.Seconds(seconds);
                    state = 1;
                    return true;
                case 1 when GameValue.cards_quantity >= 1:
                    Current = Engine.Wait.Seconds(0.3f);
                    state = 2;
                    return true;
                case 2 when GameValue.cards_props:
                    Current = Engine.Wait.Seconds(0.1f);
                    return true;
                case 1 or 2:
                    state = -1;
                    pc.Decide();
                    return false;
                default:
                    return false;
            }
        }
    }

    sealed class PraiseWait(PlayerCtrl pc) : ReusedWait
    {
        public override bool MoveNext()
        {
            if (state == 0)
            {
                Current = Engine.Wait.Seconds(seconds);
                state = 1;
                return true;
            }
            if (state == 1)
            {
                state = -1;
                pc.Praise();
            }
            return false;
        }
    }
}
