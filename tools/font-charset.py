"""Gathers the characters the game's fonts must hold; writes latin.txt and cjk.txt into the given folder.

Sources: printable ASCII; every non-ASCII character of the text table assets/Texts/Localization.csv
(and any .csv or .txt under assets/ outside Fonts/), comment rows included; non-ASCII characters
in string literals of src/Gapwalker.Game (the UI gallery's samples); and a list of common words
of the game's screens in both scripts, so a caption drafted before its table row still draws.
"""
import pathlib
import re
import sys

ROOT = pathlib.Path(__file__).resolve().parent.parent
out = pathlib.Path(sys.argv[1])

# The words of the game's screens in simplified and traditional Chinese.
WORDS = """
开始 開始 金币 金幣 分数 分數 最高分 复活 復活 商店 购买 購買 使用 已拥有 已擁有 返回 设置 設置 設定
声音 聲音 评价 評價 排行榜 继续 繼續 游戏结束 遊戲結束 新纪录 新紀錄 观看视频 觀看視頻 觀看影片 免费 免費
金币不足 金幣不足 确定 確定 取消 英雄 场景 場景 暂停 暫停 分享 更多游戏 更多遊戲 隐私政策 隱私政策
奖励 獎勵 获得 獲得 关闭 關閉 是 否 好 再来一次 再來一次 主页 主頁 选择 選擇 已选择 已選擇 解锁 解鎖
提示 完美 登录 登錄 成就 音乐 音樂 语言 語言 开 開 关 關 次 个 個 秒 得分 当前 當前 最佳 价格 價格
雪地 沙漠 大海 默认 默認 圣诞老人 聖誕老人 忍者 女孩 杰克 傑克 按住 屏幕 螢幕 松开 鬆開 棍子 变长 變長
喜欢 喜歡 这个 這個 游戏 遊戲 吗 嗎 给 給 我们 我們 五星 好评 好評 稍后 稍後 再说 再說 不 了 谢谢 謝謝
正在 加载 載入 网络 網絡 错误 錯誤 请 請 重试 重試 视频 視頻 没有 沒有 可用 广告 廣告 成功 失败 失敗
，。！？：；、“”‘’（）《》…—·×％＋－／
"""

def literals(text):
    for m in re.finditer(r'"(?:[^"\\\n]|\\.)*"', text):
        yield m.group(0)

chars = set(chr(c) for c in range(32, 127))
chars.update(c for c in WORDS if not c.isspace())
assets = ROOT / "assets"
if assets.is_dir():
    for p in assets.rglob("*"):
        if p.suffix.lower() in (".csv", ".txt") and "Fonts" not in p.parts:
            chars.update(c for c in p.read_text(encoding="utf-8", errors="replace") if ord(c) > 127 and c.isprintable())
game = ROOT / "src" / "Gapwalker.Game"
for p in game.rglob("*.cs"):
    if "bin" in p.parts or "obj" in p.parts:
        continue
    for lit in literals(p.read_text(encoding="utf-8", errors="replace")):
        chars.update(c for c in lit if ord(c) > 127 and c.isprintable())

ordered = "".join(sorted(chars))
(out / "cjk.txt").write_text(ordered, encoding="utf-8")
(out / "latin.txt").write_text(ordered, encoding="utf-8")
print(f"{len(ordered)} characters gathered")
