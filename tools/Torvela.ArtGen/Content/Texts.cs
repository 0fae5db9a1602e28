/*
 * Keeps the game's wording as one in-memory table built once, when the class is initialised, with
 * no lookup or formatting of its own. A row ties a number to both languages, so a caller picks a
 * row by number, takes the Korean or English string and puts its values into the numbered slots.
 * Rows are grouped by subject rather than sorted: 113 sits with the saved outfits, ahead of 105,
 * and the numbers have gaps, so a position in the array says nothing about a row's number.
 */
namespace Torvela.ArtGen.Content;

/// <summary>
/// The numbered texts of the game in Korean and English: messages and prompts from 100, fixed
/// labels of the layout from 20000. Placeholders are filled by the code that shows them.
/// </summary>
public static class Texts
{
    /// <summary>
    /// Both languages of a row use the same slot numbers, so one argument list serves either; a
    /// slot added to or dropped from one string needs the same change in the other. Row 125 takes
    /// three values and repeats {1}: with 5 for {1} and 2 for {2}, the English ends "every 5
    /// completions. Now 2 / 5." Limits such as the 60 outfits in 103 and the top three in 121 are
    /// plain words, so they don't follow a changed rule by themselves. Korean comes before English,
    /// and swapping them still compiles. English wording can repeat, as "Town" does in 20280 and
    /// 20535, so only the number identifies a row.
    /// </summary>
    public static readonly (int Number, string Korean, string English)[] All =
    [
        // Saved outfits.
        (100, "이 코디로 갈아입을까요?", "Change into this saved outfit?"),
        (101, "저장한 코디를 삭제할까요?", "Delete this saved outfit?"),
        (102, "지금 입은 코디를 저장할까요?", "Save the outfit you are wearing?"),
        (103, "코디는 60개까지 저장할 수 있어요. 안 입는 코디를 지워 주세요.", "You can keep up to 60 outfits. Delete one to make room."),
        (104, "코디를 저장했어요!", "Outfit saved!"),
        (113, "저장한 코디 {0}개", "Saved outfits: {0}"),

        // The contest.
        (105, "콘테스트에 참가했어요. 많은 투표를 받길 바라요!", "You're in the contest. Good luck with the votes!"),
        (106, "지금은 투표할 코디가 없어요. 조금 뒤에 다시 와 주세요.", "There are no outfits to vote on yet. Come back a little later."),
        (110, "{0} / {1}", "{0} / {1}"),
        (111, "지금 입은 코디로 콘테스트에 참가할까요?", "Enter the contest in the outfit you are wearing?"),
        (116, "이번 콘테스트에는 이미 참가했어요.", "You have already entered this contest."),
        // The round's top three own its prize, not the winner alone.
        (121, "콘테스트에서 3위 안에 들면 받을 수 있는 아이템이에요.", "Finish in the contest's top three to win this item."),

        // Pictures.
        (107, "사진을 저장했어요: {0}", "Picture saved: {0}"),

        // Buying.
        (108, "보석이 부족해요.", "You don't have enough jewels."),
        (109, "보석 {0}개로 구입할까요?", "Buy this for {0} jewels?"),
        (114, "잠시 후 다시 시도해 주세요.", "Please try again in a moment."),
        (122, "아르바이트를 하면 받을 수 있는 아이템이에요.", "You can earn this item from a part-time job."),
        (125, "'{0}' 아르바이트를 {1}번 마칠 때마다 받는 아이템이에요. 지금 {2} / {1}", "The part-time job \"{0}\" hands out this item every {1} completions. Now {2} / {1}."),

        // Part-time jobs.
        (112, "아르바이트 완료! 보석 {0}개를 받았어요.", "Job done! You earned {0} jewels."),
        (115, "알바 끝!", "Job done!"),
        (119, "새 아이템을 받았어요!", "You got a new item!"),
        (120, "이미 다른 아르바이트를 하고 있어요.", "You are already working another job."),
        (123, "오늘은 아르바이트를 더 할 수 없어요. 내일 또 만나요!", "That's all the jobs for today. See you tomorrow!"),
        (124, "{0}점 필요", "Needs {0} points"),

        // Adverts.
        (117, "지금은 볼 수 있는 광고가 없어요.", "No advert is available right now."),
        (118, "광고를 봐 줘서 고마워요! 보석 {0}개를 받았어요.", "Thanks for watching! You earned {0} jewels."),

        // Sharing and job states.
        (20000, "토르벨라에서 꾸민 내 코디를 구경해 보세요!", "Take a look at the outfit I made in Torvela!"),
        (20002, "시작하기", "Start"),
        (20003, "완료! 보상 받기", "Done! Collect"),
        (20007, "다른 알바 중", "Busy elsewhere"),

        // Fixed labels of the layout.
        (20101, "시작", "START"),
        (20130, "저장한 코디", "Saved Outfits"),
        (20150, "콘테스트 랭킹", "Contest Ranking"),
        (20151, "1~3등 상품", "Top 3 Prize"),
        (20152, "라운드가 끝나면 1~3등 모두 받아요", "When the round ends, each of the top three gets it"),
        (20153, "내 코디", "My Entry"),
        (20154, "이번 라운드에는 아직 아무도 참가하지 않았어요. 첫 번째로 참가해 보세요!", "Nobody has entered this round yet. Be the first to enter!"),
        (20160, "마음에 드는 코디에 투표해요", "Vote for the Outfit You Love"),
        (20161, "하트를 누르면 투표돼요", "Tap a heart to vote"),
        (20270, "드레스룸", "Dressing Room"),
        (20271, "이번 주 1등 코디", "This Week's Star"),
        (20280, "마을로", "Town"),
        (20401, "예", "Yes"),
        (20402, "아니요", "No"),
        (20403, "확인", "OK"),
        (20520, "코디 목록", "Outfits"),
        (20521, "저장", "Save"),
        (20522, "투표", "Vote"),
        (20523, "랭킹", "Ranking"),
        (20524, "참가", "Enter"),
        (20525, "사진", "Photo"),
        (20527, "무료 보석", "Free Jewels"),
        (20529, "아르바이트", "Jobs"),
        (20532, "도움말", "Help"),
        (20533, "설정", "Options"),
        (20535, "마을", "Town"),
        (20560, "초기화", "Reset"),
        (20561, "오늘 코디 정말 예쁘다!", "I love today's outfit!"),
        (20562, "말하기", "Talk"),
    ];
}
