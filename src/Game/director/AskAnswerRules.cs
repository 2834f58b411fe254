/// <summary>The tuning of the ask character's wrong-answer rate (the scene may change it per character).</summary>
public sealed record AskAnswerTuning(
    int startControlRateLevel = 2,
    int endControlRateLevel = 41,
    int AIChoiceWrongRateStart = 80,
    int AIChoiceWrongRateEnd = 0,
    float DecreaseNum = 5f,
    int askFailAfterLevel = 2);

/// <summary>What the ask character remembers of its level when it decides the next answer.</summary>
public readonly record struct AskAnswerRound(
    bool hope,
    bool isLastWin,
    bool lastAnswer,
    bool isFirstAnswer,
    int curRoundNum,
    int roundWinNum,
    int SumRound);

/// <summary>
/// Whether the ask character says yes to the offered item. The rules run in order and each later
/// one overrides the earlier ones. <paramref name="draw"/> gives uniform integers from a half-open
/// range, in the order the rules ask for them: the base draw (1–10) always, the wrong-answer
/// draw (1–100) only when that rule applies, the next fail level (2–4) only when it is set.
/// </summary>
public static class AskAnswerRules
{
    public static bool Decide(AskAnswerRound round, AskAnswerTuning tuning, AppData profile, Func<int, int, int> draw, out bool isFirstAnswer)
    {
        var hope = round.hope;
        var n = profile.allModeCount[0];
        var x = profile.isStayWin2Round ? 8 : 11;
        var r = draw(1, 11);
        isFirstAnswer = round.isFirstAnswer;

        bool answer;
        if (round.isLastWin)
        {
            answer = round.lastAnswer ? r < x : r >= x;
        }
        else if (round.lastAnswer)
        {
            answer = r >= x;
        }
        else if (!round.isFirstAnswer)
        {
            answer = r < x;
        }
        else
        {
            var t = profile.askRightCount < 11 ? 6 : profile.askRightCount <= 30 ? 7 : 8;
            answer = r < t ? !hope : hope;
            isFirstAnswer = false;
        }

        if (n == 1)
        {
            answer = round.curRoundNum is 1 or 2 or 4 ? !hope : hope;
        }

        if (round.curRoundNum != 1 && n >= tuning.startControlRateLevel && n <= tuning.endControlRateLevel && answer == hope)
        {
            var rate = MathF.Max(tuning.AIChoiceWrongRateStart - (tuning.DecreaseNum * (n - 2)), tuning.AIChoiceWrongRateEnd);
            var b = draw(1, 101);
            if (b < rate)
            {
                answer = !hope;
            }
        }

        if (n == 2 && round.roundWinNum == 3)
        {
            answer = !hope;
        }

        if (round.SumRound == 1)
        {
            answer = !hope;
            if (n >= tuning.askFailAfterLevel)
            {
                if (profile.level == profile.askModeFailLevel)
                {
                    answer = hope;
                    profile.askModeFailLevel = 0;
                }

                if (profile.askModeFailLevel == 0)
                {
                    profile.askModeFailLevel = profile.level + draw(2, 5);
                }
            }
        }

        return answer;
    }
}
